/*
 * Keeps synthesised clips by name. CreateDefault builds the whole set up front, so the synthesis
 * cost is paid there and Get is only a dictionary lookup. Add stores a clip under its own name,
 * which is the key Get needs.
 */
using Ragline.Engine.Audio;

namespace Ragline.Templates;

/// <summary>The game's sound effects, synthesised once at start-up.</summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    public static SoundBank CreateDefault()
    {
        var bank = new SoundBank();
        var hit = Envelope.Percussive(0.002f);
        bank.Add(AudioSynth.Mix("gethit",
            (AudioSynth.Noise("gethit-noise", 0.12f, 0.7f, hit, 1800f, 3), 0f, 1f),
            (AudioSynth.Sweep("gethit-tone", Waveform.Sine, 220f, 90f, 0.12f, 0.6f, envelope: hit), 0f, 1f)));
        bank.Add(AudioSynth.Sweep("jump", Waveform.Triangle, 260f, 620f, 0.16f, 0.45f, envelope: new Envelope(0.005f, 0.1f, 0.4f, 0.05f)));
        bank.Add(AudioSynth.Mix("pickup",
            (AudioSynth.Tone("pickup-a", Waveform.Square, 660f, 0.07f, 0.25f, Envelope.Percussive()), 0f, 1f),
            (AudioSynth.Tone("pickup-b", Waveform.Square, 990f, 0.09f, 0.25f, Envelope.Percussive()), 0.06f, 1f)));
        bank.Add(AudioSynth.Noise("swing", 0.14f, 0.35f, new Envelope(0.03f, 0.08f, 0.2f, 0.03f), 3500f, 7));
        bank.Add(AudioSynth.Mix("die",
            (AudioSynth.Sweep("die-tone", Waveform.Saw, 300f, 60f, 0.45f, 0.45f, envelope: new Envelope(0.005f, 0.3f, 0.2f, 0.1f)), 0f, 1f),
            (AudioSynth.Noise("die-noise", 0.25f, 0.4f, hit, 900f, 11), 0f, 1f)));
        bank.Add(AudioSynth.Mix("punch",
            (AudioSynth.Noise("punch-noise", 0.09f, 0.8f, hit, 1200f, 5), 0f, 1f),
            (AudioSynth.Sweep("punch-tone", Waveform.Sine, 160f, 70f, 0.1f, 0.7f, envelope: hit), 0f, 1f)));
        return bank;
    }

    /// <summary>
    /// Adding a name already present replaces the earlier clip instead of throwing.
    /// </summary>
    public void Add(AudioClip clip) => clips[clip.name] = clip;

    /// <summary>
    /// An unknown name gives null, so callers must be ready for it; names match by exact case, so
    /// "Jump" doesn't find "jump".
    /// </summary>
    public AudioClip? Get(string name) => clips.TryGetValue(name, out var c) ? c : null;
}
