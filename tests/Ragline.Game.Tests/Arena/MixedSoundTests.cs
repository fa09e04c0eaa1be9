using Ragline.Arena;
using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Progress;
using Ragline.Tests.Session;

namespace Ragline.Tests.Arena;

/// <summary>The game's own music through the mix the --wav flag writes: the switch silences it, the slider scales it, and alone it never clips.</summary>
public sealed class MixedSoundTests : MatchFixture, IDisposable
{
    private readonly MixingAudioBackend mixer;
    private readonly IAudioBackend previous;
    private readonly GameSettings previousSettings = GameSettings.Use(new GameSettings());

    public MixedSoundTests()
    {
        PersistenData.Sound = false; // the music alone
        mixer = new MixingAudioBackend(Host.Audio);
        previous = AudioDevice.Use(mixer);
    }

    public new void Dispose()
    {
        AudioDevice.Use(previous);
        GameSettings.Use(previousSettings);
        new GameSettings().Apply();
        base.Dispose();
    }

    private float[] RecordFromStart(MusicBox box, float seconds)
    {
        box.musicSource.Stop();
        box.PlayMusic(0);
        // what was still in the limiter's look-ahead belongs to the sound before
        int from = mixer.Samples.Count + Limiter.LookAheadSamples;
        Host.RunFor(seconds);
        return mixer.Samples.Skip(from).ToArray();
    }

    [Fact]
    public void The_music_slider_scales_the_music_and_the_switch_silences_it()
    {
        var box = EngineObject.FindObjectOfType<MusicBox>()!;
        var full = RecordFromStart(box, 1f);
        Assert.True(full.Max(MathF.Abs) > 0.05f, "the music made no sound");
        Assert.True(full.Max(MathF.Abs) <= 1f, "the music alone clips");

        GameSettings.Current.musicVolume = 0.5f;
        GameSettings.Current.Apply();
        var half = RecordFromStart(box, 1f);
        int n = Math.Min(full.Length, half.Length);
        for (int i = 0; i < n; i += 97) Assert.Equal(full[i] * 0.5f, half[i], 4);

        PersistenData.Music = false;
        box.musicSource.Stop();
        int before = mixer.Samples.Count;
        Host.RunFor(1f);
        Assert.Equal(0f, mixer.Peak(before + Limiter.LookAheadSamples));
    }
}
