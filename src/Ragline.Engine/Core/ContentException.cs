namespace Ragline.Engine.Core;

/// <summary>
/// A content file (catalogue, map) that cannot be used. The message always names the file and, where known,
/// the line, the entry (for example <c>weapons[3] ("Shotgun")</c>) and the field, so that whoever edits the
/// file can find the mistake without a debugger.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string problem, string? entry = null, string? field = null, int? line = null, Exception? inner = null)
        : base(Compose(file, problem, entry, field, line), inner)
    {
        File = file;
        Problem = problem;
        Entry = entry;
        Field = field;
        Line = line;
    }

    /// <summary>The file as shown to the reader (see <see cref="DisplayPath"/>).</summary>
    public string File { get; }

    /// <summary>What is wrong, without the location prefix.</summary>
    public string Problem { get; }

    public string? Entry { get; }

    public string? Field { get; }

    /// <summary>1-based line, for files that do not even parse.</summary>
    public int? Line { get; }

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

    private static string Compose(string file, string problem, string? entry, string? field, int? line)
    {
        var text = new System.Text.StringBuilder(file);
        text.Append(": ");
        if (line is int l) text.Append("line ").Append(l).Append(": ");
        if (entry != null) text.Append(entry).Append(": ");
        if (field != null) text.Append("field \"").Append(field).Append("\" ");
        text.Append(problem);
        return text.ToString();
    }
}
