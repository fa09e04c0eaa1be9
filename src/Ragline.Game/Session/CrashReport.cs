using Ragline.Engine.Core;
using Ragline.Engine.Prefs;

namespace Ragline.Session;

/// <summary>
/// The last thing the game does when an exception reaches the top: save the player's progress, then write the error
/// with its stack to the log and to the console, and leave with <see cref="ExitCode.Crashed"/>.
/// </summary>
public static class CrashReport
{
    /// <summary>Saves <paramref name="store"/>, writes <paramref name="error"/> to the log file and to <paramref name="console"/>; returns the exit code.</summary>
    public static int Report(Exception error, IPrefsStore store, TextWriter console)
    {
        string saved = TrySave(store) is { } failure ? "progress could not be saved: " + failure : "progress saved";
        string text = $"Ragline stopped on an unexpected error ({saved}): {error}";
        // the console gets it once, from here, whatever the log echoes
        bool echo = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            Log.Error(text);
        }
        finally
        {
            Log.ConsoleEnabled = echo;
        }
        try
        {
            console.WriteLine(text);
            if (Log.FilePath != null) console.WriteLine($"The log is in {Log.FilePath}");
            console.Flush();
        }
        catch (IOException)
        {
            // no console to tell; the log has it
        }
        return ExitCode.Crashed;
    }

    /// <summary>Saves what is pending; returns why that failed, or null.</summary>
    public static string? TrySave(IPrefsStore store)
    {
        try
        {
            store.Save();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Prefs: could not save: {e.Message}");
            return e.Message;
        }
    }
}
