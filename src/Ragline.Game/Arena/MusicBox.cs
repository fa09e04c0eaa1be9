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
        if (clips.Length == 0 || musicSource.isPlaying || !PersistenData.Music) return;
        PlayMusic((currentIndex + 1) % clips.Length);
    }

    /// <summary>Plays clip <paramref name="index"/> once at full volume.</summary>
    public void PlayMusic(int index)
    {
        if ((uint)index >= (uint)clips.Length) return;
        currentIndex = index;
        musicSource.clip = clips[index];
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
        if (clips.Length > 0) PlayMusic(GameRandom.Range(0, clips.Length));
    }
}
