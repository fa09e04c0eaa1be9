using System.Text;

namespace Ragline.Engine.Rendering;

/// <summary>A stretch of text in one colour.</summary>
public readonly record struct ColoredRun(string text, Color32 color);

/// <summary>
/// Inline colour markup of label texts: "[RRGGBBAA]" (or "[RRGGBB]", opaque) starts a colour and "[-]" goes back
/// to the colour before it. Anything else in brackets, including a bracket never closed, is plain text.
/// </summary>
public static class ColorMarkup
{
    /// <summary>The coloured runs of <paramref name="text"/>; text outside any colour tag gets <paramref name="baseColor"/>. Empty runs are left out and neighbours of one colour are merged.</summary>
    public static List<ColoredRun> Parse(string? text, Color32 baseColor)
    {
        var runs = new List<ColoredRun>();
        Parse(text, baseColor, runs);
        return runs;
    }

    /// <summary>Like <see cref="Parse(string?, Color32)"/>, filling <paramref name="runs"/> (cleared first) so callers can reuse one list.</summary>
    public static void Parse(string? text, Color32 baseColor, List<ColoredRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        if (text.IndexOf('[') < 0)
        {
            runs.Add(new ColoredRun(text, baseColor));
            return;
        }
        var stack = new List<Color32>();
        var current = baseColor;
        var sb = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '[' && TryReadTag(text, i, out int length, out bool pop, out var tagColor))
            {
                Color32 next;
                if (pop)
                {
                    if (stack.Count > 0)
                    {
                        next = stack[^1];
                        stack.RemoveAt(stack.Count - 1);
                    }
                    else
                    {
                        next = baseColor;
                    }
                }
                else
                {
                    stack.Add(current);
                    next = tagColor;
                }
                if (next != current)
                {
                    Flush(runs, sb, current);
                    current = next;
                }
                i += length;
                continue;
            }
            sb.Append(ch);
            i++;
        }
        Flush(runs, sb, current);
    }

    /// <summary>The text with every colour tag removed.</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOf('[') < 0) return text;
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[' && TryReadTag(text, i, out int length, out _, out _))
            {
                i += length;
                continue;
            }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>Reads a tag starting at <paramref name="start"/> (which holds '['): "[-]", "[RRGGBB]" or "[RRGGBBAA]".</summary>
    public static bool TryReadTag(string text, int start, out int length, out bool pop, out Color32 color)
    {
        length = 0;
        pop = false;
        color = default;
        if (start + 2 < text.Length && text[start + 1] == '-' && text[start + 2] == ']')
        {
            length = 3;
            pop = true;
            return true;
        }
        foreach (int digits in (ReadOnlySpan<int>)[8, 6])
        {
            int close = start + 1 + digits;
            if (close >= text.Length || text[close] != ']') continue;
            if (Color32.TryParseHex(text.AsSpan(start + 1, digits), out color))
            {
                length = digits + 2;
                return true;
            }
        }
        return false;
    }

    private static void Flush(List<ColoredRun> runs, StringBuilder sb, Color32 color)
    {
        if (sb.Length == 0) return;
        string s = sb.ToString();
        sb.Clear();
        if (runs.Count > 0 && runs[^1].color == color) runs[^1] = new ColoredRun(runs[^1].text + s, color);
        else runs.Add(new ColoredRun(s, color));
    }
}
