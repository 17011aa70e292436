namespace Arcstar.Platform.UI;

/// <summary>One line of laid-out text: the characters from <see cref="Start"/> up to <see cref="End"/>, and its width.</summary>
internal readonly record struct TextLine(int Start, int End, float Width);

/// <summary>Breaks text into lines: at "\n", and (when wrapping) at the last space that keeps a line within the width, or inside a word too long for a line.</summary>
internal static class TextLayout
{
    public static void Lines(string text, Func<char, float> advance, float maxWidth, bool wrap, List<TextLine> lines)
    {
        lines.Clear();
        int start = 0;
        float width = 0;
        int lastSpace = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                lines.Add(new TextLine(start, i, width));
                start = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            float a = advance(c);
            if (wrap && c != ' ' && width + a > maxWidth && i > start)
            {
                if (lastSpace >= start)
                {
                    lines.Add(new TextLine(start, lastSpace, Width(text, start, lastSpace, advance)));
                    start = lastSpace + 1;
                }
                else
                {
                    lines.Add(new TextLine(start, i, width));
                    start = i;
                }
                width = Width(text, start, i, advance);
                lastSpace = -1;
            }
            if (c == ' ') lastSpace = i;
            width += a;
        }
        lines.Add(new TextLine(start, text.Length, Width(text, start, text.Length, advance)));
    }

    /// <summary>Width of text[start..end) without its trailing spaces.</summary>
    private static float Width(string text, int start, int end, Func<char, float> advance)
    {
        while (end > start && text[end - 1] == ' ') end--;
        float w = 0;
        for (int i = start; i < end; i++) w += advance(text[i]);
        return w;
    }
}
