using System.Reflection;

namespace Ragline.Session;

/// <summary>
/// The version of this build and the commit it was built from, read from the assembly's informational version
/// ("0.1.0+&lt;commit&gt;": the version lives in Directory.Build.props, the SDK's source link adds the commit).
/// </summary>
public static class BuildInfo
{
    private static string Informational =>
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The release version, such as "0.1.0".</summary>
    public static string Version => Split(Informational).version;

    /// <summary>The commit the build came from, shortened to 12 digits; "unknown" for a build made outside a git clone.</summary>
    public static string Commit => Split(Informational).commit;

    /// <summary>"0.1.0 (commit 1a2b3c4d5e6f)", as <c>--version</c> and the options screen show it.</summary>
    public static string Describe() => $"{Version} (commit {Commit})";

    internal static (string version, string commit) Split(string informational)
    {
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational, "unknown");
        string commit = informational[(plus + 1)..];
        return (informational[..plus], commit.Length > 12 ? commit[..12] : commit.Length == 0 ? "unknown" : commit);
    }
}
