using System.Globalization;
using System.Text;
using System.Text.Json;
using Ragline.Engine.Core;

namespace Ragline.Services;

/// <summary>
/// Analytics events as JSON lines appended to a file, one event a line: <c>{"time":…,"name":…,"parameters":{…}}</c>,
/// the time in UTC. A write that fails (a read-only folder, a full disk) is logged once and the game goes on; later
/// events are still tried, so the file picks up again when the folder becomes writable.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.log";

    private bool failureLogged;

    public AnalyticsLog(string path) => Path = path;

    public string Path { get; }

    /// <summary>Lines written so far.</summary>
    public int written { get; private set; }

    /// <summary>Writes that failed so far.</summary>
    public int failures { get; private set; }

    public static string Line(DateTime utc, string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                switch (value)
                {
                    case long l: w.WriteNumber(key, l); break;
                    case int i: w.WriteNumber(key, i); break;
                    default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public bool Append(string line)
    {
        try
        {
            File.AppendAllText(Path, line + "\n");
            written++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            failures++;
            if (!failureLogged)
            {
                failureLogged = true;
                Log.Error($"analytics: cannot write {Path} ({e.Message}); events are kept out of the file, the game goes on");
            }
            return false;
        }
    }
}
