using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Progress;

namespace Ragline.Arena;

/// <summary>
/// Background music: plays its clips one after the other, round the list, while the music setting is on. It starts
/// with a random clip, and switching music off and on again restarts with a random clip, not the next one.
/// </summary>
public sealed class MusicBox : MonoBehaviour
{
    public AudioSource musicSource = null!;
    public AudioClip[] clips = Array.Empty<AudioClip>();

    /// <summary>Instead of <see cref="clips"/>: this many clips, each made by <see cref="makeClip"/> when it first
    /// plays (the music loops, which cost a synthesis each).</summary>
    public int madeCount;
    public Func<int, AudioClip>? makeClip;

    public int ClipCount => makeClip != null ? madeCount : clips.Length;

    private AudioClip ClipAt(int index) => makeClip != null ? makeClip(index) : clips[index];

    /// <summary>Plays the music loops, each synthesised when it first plays.</summary>
    public void UseLoops(int count, Func<int, AudioClip> make)
    {
        madeCount = count;
        makeClip = make;
    }

    // sounds go nowhere (a long headless run, a window without a sound card), so nothing is synthesised or played:
    // a loop is megabytes of samples; the random pick still happens, so the seeded game runs the same
    private static bool Unheard => AudioDevice.unheard;
    public int currentIndex;

    private bool subscribed;

    protected override void Start()
    {
        musicSource = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        musicSource.playOnAwake = false;
        musicSource.channel = AudioChannel.Music;
        musicSource.loop = false;
        PersistenData.OnMusicChange += OnMusicChange;
        subscribed = true;
        if (PersistenData.Music) PlayRandom();
    }

    protected override void OnDestroy()
    {
        if (subscribed) PersistenData.OnMusicChange -= OnMusicChange;
        subscribed = false;
    }

    protected override void Update()
    {
        if (ClipCount == 0 || Unheard || musicSource.isPlaying || !PersistenData.Music) return;
        PlayMusic((currentIndex + 1) % ClipCount);
    }

    /// <summary>Plays clip <paramref name="index"/> once at full volume.</summary>
    public void PlayMusic(int index)
    {
        if ((uint)index >= (uint)ClipCount) return;
        currentIndex = index;
        if (Unheard) return;
        musicSource.clip = ClipAt(index);
        musicSource.volume = 1f;
        musicSource.Play();
    }

    /// <summary>The music setting changed: on starts a random clip, off stops the music.</summary>
    public void OnMusicChange(bool flag)
    {
        if (flag) PlayRandom();
        else musicSource.Stop();
    }

    private void PlayRandom()
    {
        if (ClipCount > 0) PlayMusic(GameRandom.Range(0, ClipCount));
    }
}
