using System.Text;
using System.Text.Json;

namespace Ragline.Engine.Core;

/// <summary>
/// A content file (catalogue, map) that cannot be used. The message always names the file and, where known,
/// the line, the entry (for example <c>weapons[3] ("Shotgun")</c>) and the field, so that whoever edits the
/// file can find the mistake without a debugger.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string problem, string? entry = null, string? field = null, int? line = null,
        int? column = null, Exception? inner = null)
        : base(Compose(file, problem, entry, field, line, column), inner)
    {
        File = file;
        Problem = problem;
        Entry = entry;
        Field = field;
        Line = line;
        Column = column;
    }

    /// <summary>The file as shown to the reader (see <see cref="DisplayPath"/>).</summary>
    public string File { get; }

    /// <summary>What is wrong, without the location prefix.</summary>
    public string Problem { get; }

    public string? Entry { get; }

    public string? Field { get; }

    /// <summary>1-based line, for files that do not even parse.</summary>
    public int? Line { get; }

    /// <summary>1-based column on <see cref="Line"/>, in characters.</summary>
    public int? Column { get; }

    /// <summary>
    /// A file that does not parse: the line and column come from the reader, the problem is the reader's message
    /// without its own "LineNumber: … | BytePositionInLine: …" tail, so the place is given once and 1-based.
    /// </summary>
    public static ContentException InvalidJson(string file, string text, JsonException e)
    {
        int line = (int)(e.LineNumber ?? 0);
        int? column = e.BytePositionInLine is long bytes ? CharactersBefore(text, line, bytes) + 1 : null;
        return new ContentException(file, "is not valid JSON: " + Reason(e), line: line + 1, column: column, inner: e);
    }

    private static string Reason(JsonException e)
    {
        string text = e.Message;
        foreach (string tail in new[] { " Path:", " LineNumber:" })
        {
            int at = text.IndexOf(tail, StringComparison.Ordinal);
            if (at >= 0) text = text[..at];
        }
        return text.Trim();
    }

    // the reader counts UTF-8 bytes from the start of the line; whoever edits the file counts characters
    private static int CharactersBefore(string text, int line, long bytes)
    {
        int start = 0;
        for (int l = 0; l < line; l++)
        {
            int next = text.IndexOf('\n', start);
            if (next < 0) return (int)bytes;
            start = next + 1;
        }
        int characters = 0;
        long seen = 0;
        foreach (Rune r in text.AsSpan(start).EnumerateRunes())
        {
            if (seen >= bytes || r.Value == '\n') break;
            seen += r.Utf8SequenceLength;
            characters++;
        }
        return characters;
    }

    /// <summary>
    /// The path to put in messages: relative to the application folder when the file lies inside it
    /// (so a shipped file reads as <c>content/catalogue.json</c>), otherwise the path as given.
    /// </summary>
    public static string DisplayPath(string path)
    {
        string full = Path.GetFullPath(path);
        string baseDir = Path.GetFullPath(AppContext.BaseDirectory);
        if (full.StartsWith(baseDir, StringComparison.Ordinal))
            return Path.GetRelativePath(baseDir, full).Replace('\\', '/');
        return path.Replace('\\', '/');
    }

    private static string Compose(string file, string problem, string? entry, string? field, int? line, int? column)
    {
        var text = new StringBuilder(file);
        text.Append(": ");
        if (line is int l)
        {
            text.Append("line ").Append(l);
            if (column is int c) text.Append(", column ").Append(c);
            text.Append(": ");
        }
        if (entry != null) text.Append(Log.Quote(entry)).Append(": ");
        if (field != null) text.Append("field \"").Append(Log.Quote(field)).Append("\" ");
        text.Append(problem);
        return text.ToString();
    }
}
