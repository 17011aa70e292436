namespace Arcstar.Game;

/// <summary>
/// A save file that cannot be read now, for a reason that may pass (permission denied, too many open files, an I/O
/// error), or a path that is not a regular file (a pipe, a device). Unlike <see cref="SaveFormatException"/>, it
/// says nothing about what the file holds, so the file is left where it is and never saved over.
/// </summary>
public sealed class SaveUnreadableException : Exception
{
    public SaveUnreadableException() : this("it cannot be read") { }

    public SaveUnreadableException(string message) : base(message) { }

    public SaveUnreadableException(string message, Exception inner) : base(message, inner) { }
}
