/*
 * Feeds argument arrays to LaunchOptions.Parse and checks the options that come back, without
 * launching a game. The cases with two spellings parse both arrays and compare them through
 * Describe, which turns the options into one string; the others compare values directly. The
 * version cases check how BuildInfo.Split cuts a version string at its plus sign.
 */
using Ragline.Session;

namespace Ragline.Tests.Session;

/// <summary>The flags as the parser reads them: both spellings of a value, and the version string.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Several rows hold values that are easy to misread: "a=b.png" must be split at the first
    /// equals sign only, "/tmp/x y" keeps its space, and "-4" after a space is a value and not a
    /// flag. The --dev row has no values and checks that order does not matter.
    /// </summary>
    public static TheoryData<string[], string[]> SameRunTwoWays => new()
    {
        { new[] { "--headless", "--seconds", "2.5", "--seed", "7" }, new[] { "--headless", "--seconds=2.5", "--seed=7" } },
        { new[] { "--screenshot", "a=b.png", "--frames", "30", "--scene", "Menu" }, new[] { "--screenshot=a=b.png", "--frames=30", "--scene=Menu" } },
        { new[] { "--map", "6", "--data-dir", "/tmp/x y", "--content", "c" }, new[] { "--map=6", "--data-dir=/tmp/x y", "--content=c" } },
        { new[] { "--dev", "--offline", "--headless" }, new[] { "--offline", "--headless", "--dev" } },
        { new[] { "--seed", "-4", "--headless" }, new[] { "--seed=-4", "--headless" } },
        { new[] { "--wav", "out.wav", "--record", "r.replay" }, new[] { "--wav=out.wav", "--record=r.replay" } },
    };

    [Theory]
    [MemberData(nameof(SameRunTwoWays))]
    public void A_value_after_a_space_or_an_equals_sign_gives_the_same_run(string[] spaced, string[] joined)
    {
        var a = LaunchOptions.Parse(spaced);
        var b = LaunchOptions.Parse(joined);
        Assert.Equal(Describe(a), Describe(b));
    }

    [Fact]
    public void Every_flag_reaches_its_option_and_the_defaults_stay_as_they_were()
    {
        var o = LaunchOptions.Parse(new[] { "--headless", "--seconds=3", "--seed=-4", "--frames=12", "--map=2", "--scene=Match", "--data-dir=d", "--content=c", "--dev", "--offline", "--screenshot=s.png" });
        Assert.Equal((true, 3f, -4, 12, 2, "Match", "d", "c", true, true, "s.png"),
            (o.Headless, o.Seconds, o.Seed, o.Frames, o.Map, o.Scene, o.DataDir, o.ContentDir, o.Dev, o.Offline, o.Screenshot));
        // Seed and map default to null rather than 0, so "not given" differs from a given 0.
        // SceneGiven does the same for the scene, whose default is a real name.
        var plain = LaunchOptions.Parse(Array.Empty<string>());
        Assert.Equal((false, 10f, (int?)null, 120, (int?)null, "Splash", false), (plain.Headless, plain.Seconds, plain.Seed, plain.Frames, plain.Map, plain.Scene, plain.SceneGiven));
    }

    [Fact]
    public void A_file_name_starting_with_an_at_sign_stays_a_name()
    {
        // Some command-line libraries expand an argument that starts with @ as a response file;
        // here it must come through unchanged.
        Assert.Equal("@shot.png", LaunchOptions.Parse(new[] { "--screenshot", "@shot.png" }).Screenshot);
    }

    /// <summary>
    /// The commit is cut to 12 characters, so the 20 of the first row become 1a2b3c4d5e6f, while
    /// "abc" stays whole. No plus sign, or nothing after it, gives "unknown".
    /// </summary>
    [Theory]
    [InlineData("0.1.0+1a2b3c4d5e6f7a8b9c0d", "0.1.0", "1a2b3c4d5e6f")]
    [InlineData("0.1.0+abc", "0.1.0", "abc")]
    [InlineData("0.1.0", "0.1.0", "unknown")]
    [InlineData("0.1.0+", "0.1.0", "unknown")]
    public void The_informational_version_splits_into_version_and_commit(string informational, string version, string commit) =>
        Assert.Equal((version, commit), BuildInfo.Split(informational));

    /// <summary>
    /// An option left out of this string would escape the comparison, so a new option has to be
    /// added here as well.
    /// </summary>
    private static string Describe(LaunchOptions o) =>
        $"{o.Headless} {o.Seconds} {o.Seed} {o.Scene} {o.SceneGiven} {o.Screenshot} {o.Frames} {o.Map} {o.DataDir} {o.ContentDir} {o.Dev} {o.Offline} {o.Wav} {o.Record} {o.Replay}";
}
