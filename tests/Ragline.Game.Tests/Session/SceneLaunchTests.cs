/*
 * Feeds command lines to LaunchOptions.Parse and checks the scene it picks. With no flags it is
 * the splash, with a headless or screenshot run the match, and a scene named by flag wins over
 * both.
 */
using Ragline.Session;

namespace Ragline.Tests.Session;

/// <summary>Which scene a run starts in, by its flags.</summary>
public sealed class SceneLaunchTests
{
    [Theory]
    [InlineData(new string[0], "Splash")]
    [InlineData(new[] { "--headless" }, "Match")]
    [InlineData(new[] { "--screenshot", "x.png" }, "Match")]
    [InlineData(new[] { "--scene", "Menu" }, "Menu")]
    [InlineData(new[] { "--scene", "Loader", "--screenshot", "x.png" }, "Loader")]
    [InlineData(new[] { "--scene", "Splash", "--headless" }, "Splash")]
    [InlineData(new[] { "--scene", "Win" }, "Win")]
    [InlineData(new[] { "--scene", "Tutorial", "--screenshot", "x.png" }, "Tutorial")]
    public void A_plain_start_goes_through_the_splash_and_a_scene_can_be_asked_for(string[] args, string scene) =>
        Assert.Equal(scene, LaunchOptions.Parse(args).Scene);

    /// <summary>
    /// Names must match the list exactly, including case: "splash" is refused although "Splash" is
    /// accepted. The message must carry the list, so the player can see what to type.
    /// </summary>
    [Theory]
    [InlineData("Gameplay")]
    [InlineData("splash")]
    [InlineData("tutorial")]
    public void Scenes_outside_the_list_are_refused_with_the_list(string scene)
    {
        var e = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(new[] { "--scene", scene }));
        Assert.Contains("Splash, Loader, Menu, Match", e.Message);
    }
}
