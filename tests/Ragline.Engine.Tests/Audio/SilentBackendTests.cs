/*
 * Exercises the silent backend's bookkeeping of voices, first with the request record off, then
 * with it on. With it off, a stopped voice's record is handed to the next play under a new id, so
 * the old id must go dead; with it on, a later play gets a record of its own.
 */
using Ragline.Engine.Audio;

namespace Ragline.Engine.Tests.Audio;

public sealed class SilentBackendTests
{
    private readonly AudioClip loop = AudioSynth.Tone("loop", Waveform.Sine, 220f, 0.5f);
    private readonly AudioClip shot = AudioSynth.Noise("shot", 0.1f);

    [Fact]
    public void Without_the_record_a_stopped_voice_serves_the_next_play_and_the_others_keep_their_own_state()
    {
        var b = new SilentAudioBackend { KeepRequests = false };
        int music = b.Play(loop, 0.5f, 1f, loop: true);
        int first = b.Play(shot, 0.9f, 1.2f, loop: false);
        var firstRecord = b.Voice(first);
        b.Stop(first);
        Assert.True(firstRecord!.stopped);

        int second = b.Play(shot, 0.3f, 0.8f, loop: false);
        b.SetVolume(music, 0.25f);
        b.SetPitch(first, 3f); // a voice that ended: nothing changes

        Assert.Empty(b.Requests);
        Assert.Equal(2, b.ActiveVoices);
        // The id must change although the record is reused, otherwise the holder of the first id
        // would control the second sound.
        Assert.NotEqual(first, second);
        Assert.Same(firstRecord, b.Voice(second));
        Assert.Null(b.Voice(first));
        var s = b.Voice(second)!;
        Assert.Equal((0.3f, 0.8f, false, false), (s.volume, s.pitch, s.loop, s.stopped));
        var m = b.Voice(music)!;
        Assert.Equal((0.25f, 1f, true), (m.volume, m.pitch, m.loop));

        b.StopAll();
        // StopAll left the earlier records stopped, so a reused one must have that flag cleared.
        int third = b.Play(loop, 1f, 1f, loop: true);
        Assert.Equal(1, b.ActiveVoices);
        Assert.False(b.Voice(third)!.stopped);
    }

    [Fact]
    public void Kept_requests_are_never_reused()
    {
        var b = new SilentAudioBackend();
        int first = b.Play(shot, 0.9f, 1f, loop: false);
        b.Stop(first);
        b.Play(loop, 0.4f, 1f, loop: true);

        Assert.Equal(["shot", "loop"], b.Requests.Select(r => r.clipName));
        Assert.True(b.Requests[0].stopped);
        Assert.Equal(0.9f, b.Requests[0].volume);
    }
}
