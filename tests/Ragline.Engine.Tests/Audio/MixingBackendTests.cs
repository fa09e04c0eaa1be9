using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;

namespace Ragline.Engine.Tests.Audio;

/// <summary>The mix as a player would hear it: what the channel volumes, mute and master do to the samples, and where it clips.</summary>
public sealed class MixingBackendTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly MixingAudioBackend mixer;
    private readonly IAudioBackend previous;

    // a full-scale tone: its peak in the mix is exactly the gain it was played at
    private readonly AudioClip tone = AudioSynth.Tone("tone", Waveform.Square, 220f, 1f, volume: 1f);

    public MixingBackendTests()
    {
        Runtime.Reset();
        host = new HeadlessHost();
        mixer = new MixingAudioBackend(new SilentAudioBackend());
        previous = AudioDevice.Use(mixer);
    }

    public void Dispose()
    {
        AudioDevice.Use(previous);
        AudioMixer.Reset();
        AudioListener.volume = 1f;
        host.Dispose();
    }

    private AudioSource Source(AudioChannel channel)
    {
        Runtime.BeginBuild();
        var s = new GameObject(channel + " speaker").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.loop = true;
        s.clip = tone;
        s.channel = channel;
        Runtime.EndBuild();
        return s;
    }

    /// <summary>The peak of the next quarter second of mix.</summary>
    private float NextPeak()
    {
        int from = mixer.Samples.Count;
        host.RunFor(0.25f);
        return mixer.Peak(from);
    }

    public static TheoryData<float, float, float, float> Levels => new()
    {
        // master, music, effects → the peak of music and effects playing together at source volume 0.5 each
        { 1f, 1f, 1f, 1f },
        { 1f, 0.5f, 1f, 0.75f },
        { 1f, 0f, 1f, 0.5f },
        { 0.5f, 1f, 1f, 0.5f },
        { 1f, 0.2f, 0.4f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_channel_volume_scales_its_own_sounds_and_the_master_scales_all(float master, float music, float effects, float peak)
    {
        var m = Source(AudioChannel.Music);
        var e = Source(AudioChannel.Effects);
        m.volume = e.volume = 0.5f;
        m.Play();
        e.Play();
        AudioListener.volume = master;
        AudioMixer.SetVolume(AudioChannel.Music, music);
        AudioMixer.SetVolume(AudioChannel.Effects, effects);
        Assert.Equal(peak, NextPeak(), 3);
        Assert.Equal(0, mixer.ClippedSamples);
    }

    [Fact]
    public void A_muted_channel_is_silent_and_comes_back_at_its_volume()
    {
        var m = Source(AudioChannel.Music);
        m.Play();
        Assert.Equal(1f, NextPeak(), 3);
        AudioMixer.SetVolume(AudioChannel.Music, 0f);
        Assert.Equal(0f, NextPeak());
        m.mute = true;
        AudioMixer.SetVolume(AudioChannel.Music, 0.6f);
        Assert.Equal(0f, NextPeak());
        m.mute = false;
        Assert.Equal(0.6f, NextPeak(), 3);
    }

    [Fact]
    public void Sounds_that_sum_past_full_scale_are_counted_as_clipped_and_the_file_holds_the_mix()
    {
        var a = Source(AudioChannel.Effects);
        var b = Source(AudioChannel.Effects);
        a.Play();
        b.Play();
        host.RunFor(0.1f);
        Assert.True(mixer.ClippedSamples > 0);

        string path = Path.Combine(Path.GetTempPath(), "ragline-mix-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            Assert.True(mixer.Save(path));
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(44 + 2 * mixer.Samples.Count, bytes.Length);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
