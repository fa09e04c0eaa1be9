using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;

namespace Ragline.Engine.Tests.Audio;

/// <summary>The mix as a player would hear it: what the channel volumes, mute and master do to the samples, copies of one clip in one frame, and the limiter that keeps the sum from clipping.</summary>
public sealed class MixingBackendTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly MixingAudioBackend mixer;
    private readonly IAudioBackend previous;

    // a square tone below the limiter's knee: its peak in the mix is exactly ToneLevel × the gain it was played at
    private const float ToneLevel = 0.6f;
    private readonly AudioClip tone = AudioSynth.Tone("tone", Waveform.Square, 220f, 1f, volume: ToneLevel);
    private readonly AudioClip fullScale = AudioSynth.Tone("loud", Waveform.Square, 220f, 1f, volume: 1f);

    public MixingBackendTests()
    {
        Runtime.Reset();
        host = new HeadlessHost();
        mixer = new MixingAudioBackend(new SilentAudioBackend());
        // as the game installs it: copies merged in front of the mix
        previous = AudioDevice.Use(new MergingAudioBackend(mixer));
    }

    public void Dispose()
    {
        AudioDevice.Use(previous);
        AudioMixer.Reset();
        AudioListener.volume = 1f;
        host.Dispose();
    }

    private AudioSource Source(AudioChannel channel, AudioClip? clip = null, bool loop = true)
    {
        Runtime.BeginBuild();
        var s = new GameObject(channel + " speaker").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.loop = loop;
        s.clip = clip ?? tone;
        s.channel = channel;
        Runtime.EndBuild();
        return s;
    }

    /// <summary>The peak of the next quarter second of mix (after what was still in the limiter's look-ahead).</summary>
    private float NextPeak()
    {
        int from = mixer.Samples.Count + Limiter.LookAheadSamples;
        host.RunFor(0.25f);
        return mixer.Peak(from);
    }

    private float[] Record(float seconds)
    {
        int from = mixer.Samples.Count;
        host.RunFor(seconds);
        return mixer.Samples.Skip(from).ToArray();
    }

    private static float Rms(float[] s) => MathF.Sqrt(s.Sum(x => x * x) / s.Length);

    public static TheoryData<float, float, float, float> Levels => new()
    {
        // master, music, effects → the peak (in tone levels) of music and effects playing together at source volume 0.5 each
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
        Assert.Equal(peak * ToneLevel, NextPeak(), 3);
        Assert.Equal(0, mixer.ClippedSamples);
    }

    [Fact]
    public void A_muted_channel_is_silent_and_comes_back_at_its_volume()
    {
        var m = Source(AudioChannel.Music);
        m.Play();
        Assert.Equal(ToneLevel, NextPeak(), 3);
        AudioMixer.SetVolume(AudioChannel.Music, 0f);
        Assert.Equal(0f, NextPeak());
        m.mute = true;
        AudioMixer.SetVolume(AudioChannel.Music, 0.6f);
        Assert.Equal(0f, NextPeak());
        m.mute = false;
        Assert.Equal(0.6f * ToneLevel, NextPeak(), 3);
    }

    [Fact]
    public void Sounds_that_sum_past_full_scale_are_turned_down_instead_of_clipping_and_the_file_holds_the_mix()
    {
        var a = Source(AudioChannel.Effects, fullScale);
        var b = Source(AudioChannel.Effects, fullScale);
        a.Play();
        b.Play();
        host.RunFor(0.1f);
        Assert.True(mixer.OverFullScale > 0, "the two tones did not sum past full scale");
        Assert.Equal(0, mixer.ClippedSamples);
        Assert.InRange(mixer.Peak(), 0.8f, 1f);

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

    public static TheoryData<float, float> Copies => new()
    {
        // the level ten copies are played at → how much louder than one copy they may be heard (RMS)
        { 0.2f, MergingAudioBackend.MaxBoost }, // quiet: the power sum is past the bound, so exactly the bound
        { 1f, 1.05f }, // full scale: already at the ceiling, the limiter holds it there
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void Ten_copies_of_a_clip_in_one_frame_do_not_clip_and_are_not_ten_times_as_loud(float level, float mostLouder)
    {
        var clip = AudioSynth.Tone("blast", Waveform.Square, 110f, 0.5f, volume: level);
        var sources = Enumerable.Range(0, 10).Select(_ => Source(AudioChannel.Effects, clip, loop: false)).ToArray();
        sources[0].PlayOneShot(clip);
        var one = Record(0.6f);
        foreach (var s in sources) s.PlayOneShot(clip);
        var ten = Record(0.6f);

        Assert.Equal(0, mixer.ClippedSamples);
        float louder = Rms(ten) / Rms(one);
        Assert.InRange(louder, 1f, mostLouder + 0.01f);
    }

    [Fact]
    public void Copies_share_one_voice_until_the_last_is_stopped_and_a_later_frame_gets_its_own()
    {
        var merging = (MergingAudioBackend)AudioDevice.backend;
        var a = Source(AudioChannel.Effects, tone, loop: false);
        var b = Source(AudioChannel.Effects, tone, loop: false);
        a.PlayOneShot(tone);
        b.PlayOneShot(tone);
        Assert.Equal(1, merging.SharedVoices);

        host.RunFor(0.1f);
        float both = mixer.Peak(mixer.Samples.Count - 1000);
        a.Stop();
        Assert.Equal(ToneLevel, NextPeak(), 3); // b alone, at its own level
        Assert.True(both > ToneLevel, "two copies were no louder than one");
        b.Stop();
        Assert.Equal(0f, NextPeak());

        a.PlayOneShot(tone);
        host.RunFor(0.05f);
        b.PlayOneShot(tone);
        Assert.Equal(2, merging.SharedVoices);
    }
}
