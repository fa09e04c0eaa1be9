using System.Text;
using System.Text.Json;
using Ragline.Engine.Core;

namespace Ragline.Engine.Prefs;

/// <summary>
/// The small files the game keeps beside the save (the controls, the settings) and the tables it reads (the
/// strings): one way to read their JSON and one way to write them, the save's own atomic write, so a crash or a
/// power cut mid-write never leaves half a file.
/// </summary>
public static class SettingsFile
{
    /// <summary>The document of a file's text; a <see cref="FormatException"/> naming the fault for text that is not JSON.</summary>
    public static JsonDocument ParseJson(string json)
    {
        try
        {
            return JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new FormatException("not JSON: " + e.Message);
        }
    }

    /// <summary>
    /// Writes <paramref name="text"/> to <paramref name="path"/> through a flushed temporary file, a rename and a flush
    /// of the folder. False, with one warning naming <paramref name="what"/> and the path, when the folder cannot be
    /// written: the values then last until the game closes.
    /// </summary>
    public static bool Save(string path, string text, string what)
    {
        try
        {
            FilePrefsStore.WriteAtomically(path, path + ".tmp", Encoding.UTF8.GetBytes(text));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot save the {what} to {path} ({e.Message}); they last until the game closes");
            return false;
        }
    }
}
