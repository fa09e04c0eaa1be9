/*
 * Tests the music box through the play requests and active voices that the headless host records.
 * Box builds one with three silent one-second clips, so a test can tell from the clip names which
 * loop was played and in what order. Most tests then flip the static music setting and check how
 * the box reacts, with or without frames in between. Preferences go to a memory store for the
 * length of a test, and the last test looks only at the shipped loops.
 */
using Ragline.Arena;
using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Prefs;
using Ragline.Progress;

namespace Ragline.Tests.Arena;

public sealed class MusicBoxTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly IPrefsStore previousPrefs;

    public MusicBoxTests()
    {
        Runtime.Reset();
        GameRandom.Seed(3);
        // The store is swapped for the whole process, so the former one is kept for Dispose to put
        // back; otherwise later tests would go on using this one.
        previousPrefs = PlayerPrefs.Use(new MemoryPrefsStore());
        host = new HeadlessHost();
    }

    /// <summary>A music box with three one-second clips "m0", "m1", "m2".</summary>
    private MusicBox Box()
    {
        var go = new GameObject("Music");
        go.AddComponent<AudioSource>().playOnAwake = false;
        var box = go.AddComponent<MusicBox>();
        box.clips = Enumerable.Range(0, 3).Select(i => AudioSynth.Silence("m" + i, 1f)).ToArray();
        // The clips have to be assigned before this step, in which the box picks its first index
        // and, if music is on, starts playing.
        host.Step();
        return box;
    }

    private List<string> Played() => host.Audio.Requests.Select(r => r.clipName).ToList();

    [Fact]
    public void With_music_on_the_clips_play_in_turn_round_the_list()
    {
        var box = Box();
        int first = box.currentIndex;
        // One-second clips start at roughly 0, 1, 2 and 3 seconds, and the extra 0.2 absorbs
        // frames lost between them. Starting at index 2, the requests are m2, m0, m1, m2.
        host.RunFor(3.2f);
        var played = Played();
        Assert.Equal(new[] { first, (first + 1) % 3, (first + 2) % 3, first }.Select(i => "m" + i), played);
        Assert.All(host.Audio.Requests, r => Assert.Equal(1f, r.volume));
    }

    [Fact]
    public void With_music_off_nothing_plays_and_switching_it_off_stops_the_music()
    {
        PersistenData.Music = false;
        Box();
        host.RunFor(2f);
        Assert.Empty(Played());

        PersistenData.Music = true;
        // No frame is stepped between the switch and the check, so setting the property must
        // itself start the music, and below it must also stop it.
        Assert.Single(Played());
        PersistenData.Music = false;
        Assert.Equal(0, host.Audio.ActiveVoices);
        host.RunFor(2f);
        Assert.Single(Played());
    }

    [Fact]
    public void Switching_music_off_and_on_restarts_with_a_random_clip_not_the_next_one()
    {
        var box = Box();
        var restarts = new List<(int before, int after)>();
        for (int i = 0; i < 60; i++)
        {
            int before = box.currentIndex;
            PersistenData.Music = false;
            host.Step();
            PersistenData.Music = true;
            restarts.Add((before, box.currentIndex));
            Assert.Equal("m" + box.currentIndex, host.Audio.Requests[^1].clipName);
        }
        Assert.Equal(new[] { 0, 1, 2 }, restarts.Select(r => r.after).Distinct().Order());
        int next = restarts.Count(r => r.after == (r.before + 1) % 3);
        // A pick that ignores the previous clip hits the next one a third of the time, about 20 of
        // 60, while carrying on in turn would give 60. The wide band leaves room for chance.
        Assert.InRange(next, 8, 32);
    }

    [Fact]
    public void A_destroyed_music_box_no_longer_listens_to_the_setting()
    {
        var box = Box();
        EngineObject.DestroyImmediate(box.gameObject);
        // Counted after the destruction, so a box still subscribed to the setting would show up as
        // an extra request when music comes back on.
        int before = Played().Count;
        PersistenData.Music = false;
        PersistenData.Music = true;
        Assert.Equal(before, Played().Count);
    }

    [Fact]
    public void Made_loops_are_made_when_they_first_play_and_not_at_all_when_nobody_listens()
    {
        var made = new List<int>();
        AudioClip Make(int i)
        {
            // Records each index as its clip is built, so the list shows when and how often the
            // box asks for one.
            made.Add(i);
            return AudioSynth.Silence("m" + i, 1f);
        }

        var go = new GameObject("Music");
        go.AddComponent<AudioSource>().playOnAwake = false;
        var box = go.AddComponent<MusicBox>();
        box.UseLoops(3, Make);
        host.Step();
        Assert.Equal(new[] { box.currentIndex }, made);
        // Long enough to pass the end of the first one-second clip but not of the second, so
        // exactly one more loop is made.
        host.RunFor(1.2f);
        Assert.Equal(2, made.Count);
        Assert.Equal("m" + box.currentIndex, Played()[^1]);

        EngineObject.DestroyImmediate(go);
        // Both halves share Make, so the list is emptied to count the second box alone.
        made.Clear();
        // With requests no longer kept, nobody listens to the host's audio. This comes after the
        // first half, which still needs them for Played.
        host.Audio.KeepRequests = false;
        var quiet = new GameObject("Quiet music");
        quiet.AddComponent<AudioSource>().playOnAwake = false;
        var unheard = quiet.AddComponent<MusicBox>();
        unheard.UseLoops(3, Make);
        host.Step();
        host.RunFor(3f);
        Assert.Empty(made);
        // Even without making a clip, the box must hold a valid index into its three loops.
        Assert.InRange(unheard.currentIndex, 0, 2);
    }

    [Fact]
    public void The_game_ships_three_different_music_loops()
    {
        var loops = MusicLoops.All;
        Assert.True(loops.Length >= 3);
        Assert.Equal(loops.Length, loops.Select(c => c.name).Distinct().Count());
        Assert.All(loops, c =>
        {
            Assert.InRange(c.length, 8f, 40f);
            // The lower bound on the peak rules out a silent loop; the upper one keeps it at half
            // of full scale or less.
            Assert.InRange(c.samples.Max(MathF.Abs), 0.05f, 0.5f);
        });
    }

    public void Dispose()
    {
        host.Dispose();
        Runtime.Reset();
        PlayerPrefs.Use(previousPrefs);
    }
}
