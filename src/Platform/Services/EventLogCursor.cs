using System.Text;

namespace Arcstar.Platform.Services;

/// <summary>
/// Follows an event log as runs append to it: each <see cref="ReadNew"/> reads only what was written since the last,
/// so a tool that checks the log after every play of a long session never reads the whole file again. A last line
/// without its newline (still being written, or cut short by a crash) is left for the next read.
/// </summary>
public sealed class EventLogCursor(string file)
{
    public string File { get; } = file;

    /// <summary>The bytes read so far: the end of the last whole line.</summary>
    public long Offset { get; private set; }

    /// <summary>The lines read so far.</summary>
    public int Lines { get; private set; }

    /// <summary>
    /// The events of the lines written since the last read; none while the file does not exist. A whole line that is
    /// not an event throws <see cref="FormatException"/> naming the file and the line.
    /// </summary>
    public IReadOnlyList<LoggedEvent> ReadNew()
    {
        var events = new List<LoggedEvent>();
        if (!System.IO.File.Exists(File)) return events;
        byte[] bytes;
        using (var s = new FileStream(File, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            if (s.Length < Offset)
                throw new FormatException($"{File}: the file is shorter than the {Offset} bytes read before; it was replaced or cut");
            s.Position = Offset;
            bytes = new byte[s.Length - Offset];
            s.ReadExactly(bytes);
        }
        int end = Array.LastIndexOf(bytes, (byte)'\n') + 1;
        string[] lines = Encoding.UTF8.GetString(bytes, 0, end).Split('\n');
        // The text ends with a newline, so its last piece is empty. Nothing moves on unless every line is read.
        int number = Lines;
        for (int i = 0; i < lines.Length - 1; i++)
        {
            number++;
            string line = lines[i].TrimEnd('\r');
            if (line.Trim().Length == 0) continue;
            events.Add(EventLogReader.Parse(line, number)
                ?? throw new FormatException($"{File}:{number}: not an event line (an object with \"event\" and \"params\")"));
        }
        Lines = number;
        Offset += end;
        return events;
    }
}
