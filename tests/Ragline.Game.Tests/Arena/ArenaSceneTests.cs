/*
 * Runs against the complete gameplay scene that the match fixture builds, not against single
 * components. One test looks up the arena's parts in the live scene, one spawns map after map and
 * records the weather index in force, and one injects key presses and reads the screenshot paths
 * the host was asked for. The last two drive the shared Game and Host, so the screenshot test has
 * to restore the static data folder it redirects.
 */
using Ragline.Arena;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.Rendering;
using Ragline.Session;
using Ragline.Tests.Session;

namespace Ragline.Tests.Arena;

/// <summary>The arena's ambience as the gameplay scene assembles it.</summary>
public sealed class ArenaSceneTests : MatchFixture
{
    [Fact]
    public void The_scene_has_walls_weather_music_and_a_shaking_camera()
    {
        var edges = EngineObject.FindObjectOfType<CreateEdge>()!;
        Assert.Equal(4, edges.transform.childCount);
        Assert.True(Game.weather.Weather.Length >= 3);
        var music = EngineObject.FindObjectOfType<MusicBox>()!;
        Assert.True(music.ClipCount >= 3);
        Assert.True(music.musicSource.isPlaying, "music is on by default");
        Assert.NotNull(Camera.main!.GetComponent<CameraShake>());
        Assert.NotNull(CameraShakeController.Instance);
        Assert.NotNull(Game.explodingBox);
    }

    [Fact]
    public void Each_new_map_gets_a_weather_draw()
    {
        StartMatch();
        var seen = new HashSet<int>();
        for (int i = 0; i < 30; i++)
        {
            Game.SpawnMap();
            seen.Add(Game.weather.current);
        }
        // Only the number of different indices counts, so repeats and their order do not matter.
        // Spawning thirty maps makes it very unlikely that a fair draw shows fewer than three.
        Assert.True(seen.Count >= 3, $"weather drawn: {string.Join(",", seen)}");
    }

    [Fact]
    public void Key_B_asks_for_numbered_jpeg_screenshots_that_never_replace_an_earlier_one()
    {
        string previous = GameContent.DataFolder;
        string folder = Path.Combine(Path.GetTempPath(), "ragline-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // an earlier run's pictures
        File.WriteAllText(Path.Combine(folder, "image0.jpg"), "");
        // Numbers 0 and 2 are taken, so three presses must fill the gap with 1, skip 2 and go on
        // with 3 and 4.
        File.WriteAllText(Path.Combine(folder, "image2.jpg"), "");
        GameContent.DataFolder = folder;
        try
        {
            for (int i = 0; i < 3; i++)
            {
                var press = new InputFrame();
                press.KeysDown.Add(Key.B);
                press.KeysPressedThisFrame.Add(Key.B);
                Host.Inject(press);
                Host.Step(2);
            }
            Assert.Equal(new[] { "image1.jpg", "image3.jpg", "image4.jpg" }.Select(n => Path.Combine(folder, n)), Host.ScreenshotRequests);
        }
        finally
        {
            // The folder setting is static: it is put back even after a failed assertion, before
            // the directory it points to is deleted.
            GameContent.DataFolder = previous;
            Directory.Delete(folder, true);
        }
    }
}
