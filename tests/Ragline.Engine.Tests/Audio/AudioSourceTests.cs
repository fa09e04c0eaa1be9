/*
 * Checks what an audio source asks of the audio backend and when its voices end. Each test makes a
 * source with MakeSource, moves time on through the headless host, and reads the requests and
 * voice counts the host's audio recorded. xUnit creates a new instance of the class for each test,
 * so each gets its own host, disposed afterwards. Most tests use the same half-second tone, which
 * the expected times are worked out from.
 */
using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;

namespace Ragline.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly AudioClip half = AudioSynth.Tone("half", Waveform.Sine, 440f, 0.5f);

    public AudioSourceTests()
    {
        // The reset comes first so that it acts on what was there before and not on the new host.
        Runtime.Reset();
        host = new HeadlessHost();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The component is added before its clip and flags are set, so the build bracket holds back
    /// play-on-awake until EndBuild, when the source is fully configured.
    /// </summary>
    private static AudioSource MakeSource(AudioClip? clip = null, bool playOnAwake = false, bool loop = false)
    {
        Runtime.BeginBuild();
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = playOnAwake;
        s.loop = loop;
        Runtime.EndBuild();
        return s;
    }

    [Fact]
    public void One_shots_are_requested_at_the_source_volume_times_their_scale_over_what_plays()
    {
        var s = MakeSource(half);
        s.volume = 0.5f;
        var punch = AudioSynth.Noise("punch", 0.1f);
        s.Play();
        s.PlayOneShot(punch, 0.8f);
        s.PlayOneShot(punch);

        var r = host.Audio.Requests;
        Assert.Equal(["half", "punch", "punch"], r.Select(x => x.clipName));
        // Source volume times scale: 0.5 × 1 for the clip, 0.5 × 0.8 = 0.4 for the first punch,
        // and 0.5 × 1 for the punch with the default scale.
        Assert.Equal([0.5f, 0.4f, 0.5f], r.Select(x => x.volume));
        Assert.False(r[0].stopped);
        Assert.Equal(2, host.Audio.PlayCount("punch"));
    }

    [Fact]
    public void A_clip_plays_for_its_length_divided_by_the_pitch()
    {
        var s = MakeSource(half);
        s.pitch = 2f;
        s.Play();
        Assert.True(s.isPlaying);
        // At pitch 2 the 0.5 s clip lasts 0.25 s. After 0.2 s the position in the clip is 0.2 × 2
        // = 0.4 s, and at 0.3 s it has ended.
        host.RunFor(0.2f);
        Assert.True(s.isPlaying);
        Assert.Equal(0.4f, s.time, 2);
        host.RunFor(0.1f);
        Assert.False(s.isPlaying);
        Assert.Equal(2f, host.Audio.Requests[0].pitch);
    }

    [Fact]
    public void Changing_the_pitch_midway_stretches_what_is_left()
    {
        var s = MakeSource(half);
        s.Play();
        host.RunFor(0.25f);
        s.pitch = 0.5f; // 0.25 s of clip left, now taking 0.5 s
        // The clip should end 0.25 + 0.5 = 0.75 s after the start, so it is checked at 0.70 s and
        // again at 0.80 s.
        host.RunFor(0.45f);
        Assert.True(s.isPlaying);
        host.RunFor(0.1f);
        Assert.False(s.isPlaying);
        Assert.Equal(0.5f, host.Audio.Requests[0].pitch);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped()
    {
        var s = MakeSource(half, loop: true);
        s.Play();
        // Six times the clip's length, so only looping can keep it playing.
        host.RunFor(3f);
        Assert.True(s.isPlaying);
        Assert.True(host.Audio.Requests[0].loop);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.True(host.Audio.Requests[0].stopped);
    }

    [Fact]
    public void Play_on_awake_waits_for_the_builder_and_follows_its_setting()
    {
        MakeSource(half, playOnAwake: false);
        // This first source adds no request, so the counts below belong to the second one alone.
        Assert.Empty(host.Audio.Requests);

        var on = MakeSource(half, playOnAwake: true);
        Assert.True(on.isPlaying);
        Assert.Single(host.Audio.Requests);

        // enabling again plays again
        on.enabled = false;
        on.enabled = true;
        Assert.Equal(2, host.Audio.PlayCount("half"));
    }

    [Fact]
    public void Disabling_or_destroying_the_source_stops_its_voices()
    {
        var a = MakeSource(half);
        a.Play();
        a.PlayOneShot(half);
        a.gameObject.SetActive(false);
        // Covers both the clip and the one-shot, which have separate requests.
        Assert.All(host.Audio.Requests, r => Assert.True(r.stopped));
        Assert.False(a.isPlaying);

        var b = MakeSource(half, loop: true);
        b.Play();
        EngineObject.Destroy(b.gameObject);
        // The voices are counted after one step, so the test does not demand that they stop inside
        // the Destroy call itself.
        host.Step();
        Assert.Equal(0, host.Audio.ActiveVoices);
    }

    [Fact]
    public void Volume_and_mute_changes_reach_playing_voices()
    {
        var s = MakeSource(half, loop: true);
        s.Play();
        s.volume = 0.25f;
        Assert.Equal(0.25f, host.Audio.Requests[0].volume);
        s.mute = true;
        // Mute takes the voice's volume to zero without ending it, so the source still counts as
        // playing.
        Assert.Equal(0f, host.Audio.Requests[0].volume);
        Assert.True(s.isPlaying);
        // Volume is limited to 1, so 7 reads back as 1.
        s.volume = 7f;
        Assert.Equal(1f, s.volume);
    }

    [Fact]
    public void A_missing_clip_plays_nothing_and_warns()
    {
        var warnings = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Warning) warnings.Add(message);
        }
        // The event is static and would go on calling this handler after the test, so the finally
        // block removes it even when an assertion fails.
        Log.Written += OnLog;
        try
        {
            var s = MakeSource();
            s.Play();
            s.PlayOneShot(null);
            Assert.Empty(host.Audio.Requests);
            Assert.False(s.isPlaying);
            // One warning from Play without a clip and one from PlayOneShot with null.
            Assert.Equal(2, warnings.Count);
        }
        finally
        {
            Log.Written -= OnLog;
        }
    }

    [Fact]
    public void Resetting_the_runtime_silences_everything()
    {
        var s = MakeSource(half, loop: true);
        s.Play();
        // This second voice is not started through s, so the reset has to silence more than the
        // one source.
        AudioSource.PlayClipAtPoint(half, default);
        Assert.Equal(2, host.Audio.ActiveVoices);
        Runtime.Reset();
        Assert.Equal(0, host.Audio.ActiveVoices);
    }

    [Fact]
    public void The_listener_volume_is_the_backend_master_volume()
    {
        try
        {
            AudioListener.volume = 0.3f;
            Assert.Equal(0.3f, host.Audio.MasterVolume);
            AudioListener.volume = 2f;
            Assert.Equal(1f, AudioDevice.backend.MasterVolume);
        }
        finally
        {
            // The volume is set through a static property, so it is put back to full even when an
            // assertion fails.
            AudioListener.volume = 1f;
        }
    }
}
