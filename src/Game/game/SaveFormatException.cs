namespace Arcstar.Game;

/// <summary>A save file that is not a readable <see cref="Save"/> record; the message says why, in one phrase.</summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException() : this("not a save file") { }

    public SaveFormatException(string message) : base(message) { }

    public SaveFormatException(string message, Exception inner) : base(message, inner) { }
}
