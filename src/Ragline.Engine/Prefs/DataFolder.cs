namespace Ragline.Engine.Prefs;

/// <summary>
/// The player's data folder (saves, the log, screenshots) and whether this run can write there. <see cref="Prepare"/>
/// creates it with its parents when missing (a new account has no <c>~/.config</c> yet) and proves it writable by
/// writing and removing a small file; a folder that cannot be made or written is reported once, and the game then
/// plays with its progress kept in memory.
/// </summary>
public sealed class DataFolder
{
    public const string FolderName = "Ragline";

    private const string ProbeFileName = ".ragline-write-test";

    private DataFolder(string path, string? problem)
    {
        Path = path;
        Problem = problem;
    }

    /// <summary>The folder, as a full path.</summary>
    public string Path { get; }

    /// <summary>True when files can be created in the folder.</summary>
    public bool IsWritable => Problem == null;

    /// <summary>Why the folder cannot be used (one line for the player, naming the folder and the way out), or null.</summary>
    public string? Problem { get; }

    /// <summary>
    /// Ragline under the user's settings folder: <c>~/.config/Ragline</c> on Linux (or under <c>$XDG_CONFIG_HOME</c>),
    /// <c>%APPDATA%\Ragline</c> on Windows, <c>~/.config/Ragline</c> on macOS as .NET places it. The settings folder is
    /// asked for whether it exists or not (the plain lookup answers "" for a folder not made yet); without one, the home
    /// folder's <c>.config</c>, and without a home, the temporary folder.
    /// </summary>
    public static string DefaultPath
    {
        get
        {
            string root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
            {
                string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
                root = string.IsNullOrEmpty(home) ? System.IO.Path.GetTempPath() : System.IO.Path.Combine(home, ".config");
            }
            return System.IO.Path.Combine(root, FolderName);
        }
    }

    /// <summary>Makes <paramref name="path"/> (and its parents) when missing and checks that it can be written; never throws for a folder that cannot be used.</summary>
    public static DataFolder Prepare(string path)
    {
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException or System.Security.SecurityException)
        {
            return new DataFolder(path, Describe(path, e.Message));
        }
        try
        {
            Directory.CreateDirectory(full);
            string probe = System.IO.Path.Combine(full, ProbeFileName);
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return new DataFolder(full, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            return new DataFolder(full, Describe(full, e.Message));
        }
    }

    private static string Describe(string folder, string reason) =>
        $"Cannot write to the data folder {folder} ({reason.TrimEnd('.')}); progress is kept in memory for this run only. Choose another folder with --data-dir DIR.";

    public override string ToString() => Path;
}
