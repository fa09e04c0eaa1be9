/*
 * Tests how game settings are saved, loaded and applied. The file tests write into a temporary
 * folder, load from it and compare either single fields or the whole JSON text with what is
 * expected. The last test calls Apply and reads the values back from the engine's static audio,
 * screen and application state. That state outlives a test, so Dispose puts it back each time.
 */
using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Rendering;
using Ragline.Progress;

namespace Ragline.Tests.Progress;

/// <summary>The settings file: what goes in comes back, what does not fit is brought into range, what cannot be read is left at its default.</summary>
public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// Each test case gets a folder of its own, so no case reads a file left by another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("ragline-settings-").FullName;

    public void Dispose()
    {
        Directory.Delete(dir, true);
        // The order matters: Apply sets volumes and display mode from the defaults, and the two
        // lines after it then fix the mixer and the window mode whatever those defaults are.
        new GameSettings().Apply();
        AudioMixer.Reset();
        Screen.displayMode = DisplayMode.Windowed;
    }

    [Fact]
    public void Every_setting_survives_the_file()
    {
        // A new setting belongs here with a value other than its default; with the default, a
        // field forgotten in saving or loading would still compare equal.
        var s = new GameSettings
        {
            masterVolume = 0.3f,
            musicVolume = 0f,
            effectsVolume = 0.7f,
            displayMode = DisplayMode.Borderless,
            windowWidth = 1600,
            windowHeight = 900,
            vSync = false,
            frameCap = 144,
            pauseOnFocusLoss = false,
            colourBlind = true,
            screenShake = false,
            uiScale = 1.25f,
        };
        Assert.True(s.Save(dir));
        var back = GameSettings.Load(dir);
        Assert.Equal(s.ToJson(), back.ToJson());
    }

    /// <summary>
    /// Each row holds a label, the file's text, a reader for the field and the expected value.
    /// Numbers out of range move to a bound, and a frame cap moves to an offered one, so 100
    /// becomes 120. 1e12 does not fit an int, so it must be limited before it is converted. The
    /// mode "2" is refused, although .NET's enum parsing accepts digits.
    /// </summary>
    public static TheoryData<string, string, Func<GameSettings, object>, object> Clamped => new()
    {
        { "volume above 1", """{"masterVolume": 4}""", s => s.masterVolume, 1f },
        { "volume below 0", """{"musicVolume": -0.5}""", s => s.musicVolume, 0f },
        { "window too small", """{"windowWidth": 10, "windowHeight": 0}""", s => (s.windowWidth, s.windowHeight), (GameSettings.MinWindowWidth, GameSettings.MinWindowHeight) },
        { "window absurd", """{"windowWidth": 1e12}""", s => s.windowWidth, GameSettings.MaxWindowSide },
        { "frame cap not offered", """{"frameCap": 100}""", s => s.frameCap, 120 },
        { "frame cap negative", """{"frameCap": -5}""", s => s.frameCap, 0 },
        { "display mode by number", """{"displayMode": "2"}""", s => s.displayMode, DisplayMode.Windowed },
        { "display mode unknown", """{"displayMode": "Huge"}""", s => s.displayMode, DisplayMode.Windowed },
        { "switch of the wrong kind", """{"screenShake": "no", "pauseOnFocusLoss": 0}""", s => (s.screenShake, s.pauseOnFocusLoss), (true, true) },
        { "UI scale too small", """{"uiScale": 0.1}""", s => s.uiScale, 0.75f },
        { "UI scale too large", """{"uiScale": 9}""", s => s.uiScale, 1.5f },
        { "UI scale between the offered sizes kept", """{"uiScale": 1.2}""", s => s.uiScale, 1.2f },
        { "volume of the wrong kind", """{"effectsVolume": "loud"}""", s => s.effectsVolume, 1f },
    };

    [Theory]
    [MemberData(nameof(Clamped))]
    public void Values_out_of_range_are_clamped_and_values_of_the_wrong_kind_keep_their_defaults(string why, string json, Func<GameSettings, object> read, object expected)
    {
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), json);
        // Equals on boxed values also compares the type, so expected values must be written
        // exactly, such as 1f and not 1 for a volume. The label is the failure message.
        Assert.True(expected.Equals(read(GameSettings.Load(dir))), why);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_file_that_is_not_settings_gives_the_defaults_with_one_logged_message(string text)
    {
        // The first text fails to parse; the second is valid JSON but an array instead of an
        // object.
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), text);
        var logged = new List<string>();
        void OnLog(LogLevel level, string message) => logged.Add(message);
        Log.Written += OnLog;
        GameSettings s;
        try
        {
            s = GameSettings.Load(dir);
        }
        finally
        {
            // The event is static, so a handler left behind by a failing load would go on
            // collecting messages from later tests.
            Log.Written -= OnLog;
        }
        Assert.Equal(new GameSettings().ToJson(), s.ToJson());
        // Assert.Single fails on no message as well as on two, and returns the one message, which
        // must name the file.
        Assert.Contains(GameSettings.FileName, Assert.Single(logged));
    }

    [Fact]
    public void Applying_hands_the_volumes_display_and_frame_cap_to_the_engine()
    {
        // Three different volumes, so that two swapped channels would show. The master volume goes
        // to the listener, the other two to their mixer channels.
        new GameSettings { masterVolume = 0.5f, musicVolume = 0.25f, effectsVolume = 0.75f, displayMode = DisplayMode.Fullscreen, vSync = false, frameCap = 0 }.Apply();
        Assert.Equal(0.5f, AudioListener.volume);
        Assert.Equal(0.25f, AudioMixer.GetVolume(AudioChannel.Music));
        Assert.Equal(0.75f, AudioMixer.GetVolume(AudioChannel.Effects));
        Assert.Equal(DisplayMode.Fullscreen, Screen.displayMode);
        Assert.True(Screen.fullScreen);
        Assert.False(Screen.vSync);
        Assert.Equal(0, Application.targetFrameRate);
    }
}
