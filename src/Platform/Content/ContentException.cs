/*
 * Reports broken content as one line of text that `At` puts together from a location and a
 * problem.
 */
namespace Arcstar.Platform.Content;

/// <summary>Broken content: the message names the file, the object path and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }

    public ContentException(string message, Exception inner) : base(message, inner) { }

    public ContentException() { }

    /// <summary>
    /// Returns the exception for the caller to throw. Empty parts are left out: "a.json", "Ham",
    /// "tag", "bad" gives "a.json: object 'Ham', tag: bad".
    /// </summary>
    internal static ContentException At(string file, string? objectPath, string? field, string problem)
    {
        var where = new System.Text.StringBuilder(file);
        if (!string.IsNullOrEmpty(objectPath)) where.Append(": object '").Append(objectPath).Append('\'');
        if (!string.IsNullOrEmpty(field)) where.Append(", ").Append(field);
        return new ContentException($"{where}: {problem}");
    }
}
