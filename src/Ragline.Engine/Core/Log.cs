using System.Globalization;

namespace Ragline.Engine.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's debug log: every line goes to the console and, once <see cref="OpenFile"/> ran, to a log file.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;

    /// <summary>Longest stretch of a quoted text (a saved value, a name from a content file) that a message repeats.</summary>
    public const int QuoteLimit = 60;

    /// <summary>A text as a message may quote it: at most <see cref="QuoteLimit"/> characters, and how many more there were.</summary>
    public static string Quote(string text) =>
        text.Length <= QuoteLimit ? text : $"{text[..QuoteLimit]}… ({text.Length - QuoteLimit} more characters)";

    /// <summary>Raised for every line; tests use it to check what was logged.</summary>
    public static event Action<LogLevel, string>? Written
    {
        add => EngineContext.Current.Get<Listeners>().written += value;
        remove => EngineContext.Current.Get<Listeners>().written -= value;
    }

    // who hears the lines is the game's business: a test listening to one game does not hear another's
    private sealed class Listeners
    {
        public Action<LogLevel, string>? written;
    }

    /// <summary>Minimum level echoed to the console (the file gets everything).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static bool ConsoleEnabled { get; set; } = true;

    public static string? FilePath { get; private set; }

    /// <summary>
    /// Sends every later line to <paramref name="path"/> as well, starting the file afresh. With
    /// <paramref name="keepPrevious"/> the file already there is first kept as the previous run's log
    /// (<see cref="PreviousPathOf"/>: ragline.log → ragline.prev.log), replacing the one before it; should that move fail,
    /// the new log starts anyway and says so.
    /// </summary>
    public static void OpenFile(string path, bool keepPrevious = false)
    {
        string? notKept = null;
        lock (Gate)
        {
            file?.Dispose();
            // forget the old file first: if the new one cannot be opened, logging goes on without a file
            file = null;
            FilePath = null;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (keepPrevious && File.Exists(path))
            {
                try
                {
                    File.Move(path, PreviousPathOf(path), overwrite: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    notKept = $"Log: the previous log {path} could not be kept as {PreviousPathOf(path)}: {e.Message}";
                }
            }
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = path;
        }
        if (notKept != null) Warning(notKept);
    }

    /// <summary>Where the previous run's log is kept: the name with ".prev" before its extension.</summary>
    public static string PreviousPathOf(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".prev" + Path.GetExtension(path));

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        string line = string.Create(CultureInfo.InvariantCulture, $"[{DateTime.Now:HH:mm:ss.fff}] [{tag}] {message}");
        lock (Gate)
        {
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line); else Console.WriteLine(line);
            }
            file?.WriteLine(line);
        }
        EngineContext.CurrentOrNull?.Find<Listeners>()?.written?.Invoke(level, message);
    }
}
