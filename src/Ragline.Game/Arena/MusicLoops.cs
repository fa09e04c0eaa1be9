using Ragline.Engine.Audio;

namespace Ragline.Arena;

/// <summary>
/// The background music: three short loops written note by note and synthesised once per run (drums, a bass line,
/// chords and a lead each), kept quiet so the fight's sounds stay on top. A loop is synthesised when it first plays
/// and kept for the rest of the run.
/// </summary>
public static class MusicLoops
{
    private const float Level = 0.3f;

    private static AudioClip?[]? made;

    /// <summary>How many loops there are.</summary>
    public const int Count = 3;

    /// <summary>Loop <paramref name="index"/>: "Brawl" (fast, A minor), "Rooftops" (E minor, driving) or "Dust"
    /// (slow, D dorian), synthesised on first use.</summary>
    public static AudioClip Loop(int index)
    {
        made ??= new AudioClip?[Count];
        return made[index] ??= index switch { 0 => Brawl(), 1 => Rooftops(), _ => Dust() };
    }

    /// <summary>Every loop (all of them synthesised).</summary>
    public static AudioClip[] All => new[] { Loop(0), Loop(1), Loop(2) };

    // MIDI notes
    private const int A2 = 45, C3 = 48, D3 = 50, E3 = 52, F3 = 53, G3 = 55, A3 = 57, B3 = 59;
    private const int C4 = 60, D4 = 62, E4 = 64, F4 = 65, G4 = 67, A4 = 69, B4 = 71, C5 = 72, D5 = 74, E5 = 76;
    private const int E2 = 40, G2 = 43, B2 = 47, D2 = 38, F2 = 41, C2 = 36;
    private const int R = -1;

    public static AudioClip Brawl()
    {
        const float bpm = 140f;
        int[] roots = { A2, F2, C3, G2 };
        var bass = EighthBass(roots, bpm, bars: 2);
        var chords = Pads(new[] { new[] { A3, C4, E4 }, new[] { F3, A3, C4 }, new[] { C4, E4, G4 }, new[] { G3, B3, D4 } }, bpm, 2, Waveform.Square, 0.05f);
        var lead = AudioSynth.Notes("brawl-lead", Waveform.Square, new (int, float)[]
        {
            (E4, 0.5f), (A4, 0.5f), (C5, 1f), (B4, 0.5f), (A4, 0.5f), (E4, 1f),
            (F4, 0.5f), (A4, 0.5f), (C5, 1f), (D5, 0.5f), (C5, 0.5f), (A4, 1f),
            (E4, 0.5f), (G4, 0.5f), (C5, 1f), (E5, 1f), (D5, 1f),
            (D5, 0.5f), (B4, 0.5f), (G4, 1f), (B4, 1f), (R, 1f),
        }, bpm, 0.12f, new Envelope(0.005f, 0.12f, 0.45f, 0.05f));
        var leadTwice = AudioSynth.Concat("brawl-lead2", AudioSynth.Silence("brawl-rest", Beats(16, bpm)), lead);
        var drums = Drums("brawl", bpm, bars: 8, kick: "x...x...x...x...", snare: "....x.......x...", hat: "x.x.x.x.x.x.x.x.");
        return Finish("music-brawl", drums, bass, chords, leadTwice);
    }

    public static AudioClip Rooftops()
    {
        const float bpm = 124f;
        int[] roots = { E2, C3, D3, B2 };
        var bass = EighthBass(roots, bpm, bars: 2);
        var chords = Pads(new[] { new[] { E3, G3, B3 }, new[] { C4, E4, G4 }, new[] { D4, F4 + 1, A4 }, new[] { B3, D4 + 1, F4 + 1 } }, bpm, 2, Waveform.Saw, 0.035f);
        var arp = Arpeggio("roof-arp", new[] { new[] { E4, G4, B4 }, new[] { C5, E4, G4 }, new[] { D5, F4 + 1, A4 }, new[] { B4, D4 + 1, F4 + 1 } }, bpm, bars: 2);
        var drums = Drums("roof", bpm, bars: 8, kick: "x.....x...x.....", snare: "....x.......x..x", hat: "..x...x...x...x.");
        return Finish("music-rooftops", drums, bass, chords, arp);
    }

    public static AudioClip Dust()
    {
        const float bpm = 96f;
        int[] roots = { D2, C2, F2, G2 };
        var bass = EighthBass(roots, bpm, bars: 2, Waveform.Triangle);
        var chords = Pads(new[] { new[] { D3, F3, A3, C4 }, new[] { C3, E3, G3, B3 }, new[] { F3, A3, C4, E4 }, new[] { G3, B3, D4, F4 } }, bpm, 2, Waveform.Triangle, 0.06f);
        var lead = AudioSynth.Notes("dust-lead", Waveform.Triangle, new (int, float)[]
        {
            (A4, 1.5f), (G4, 0.5f), (F4, 1f), (D4, 1f),
            (E4, 1.5f), (G4, 0.5f), (E4, 2f),
            (F4, 1f), (A4, 1f), (C5, 1.5f), (B4, 0.5f),
            (A4, 1f), (G4, 1f), (D4, 2f),
        }, bpm, 0.16f, new Envelope(0.02f, 0.2f, 0.6f, 0.15f));
        var leadTwice = AudioSynth.Concat("dust-lead2", lead, lead);
        var drums = Drums("dust", bpm, bars: 8, kick: "x.......x.x.....", snare: "........x.......", hat: "x...x...x...x...");
        return Finish("music-dust", drums, bass, chords, leadTwice);
    }

    private static float Beats(float beats, float bpm) => beats * 60f / bpm;

    /// <summary>Eighth notes on the root, an octave jump on the offbeats, one bar per root, the whole run <paramref name="bars"/> times.</summary>
    private static AudioClip EighthBass(int[] roots, float bpm, int bars, Waveform wave = Waveform.Saw)
    {
        var notes = new List<(int, float)>();
        for (int rep = 0; rep < bars; rep++)
        {
            foreach (int root in roots)
            {
                for (int i = 0; i < 8; i++) notes.Add((i % 2 == 1 ? root + 12 : root, 0.5f));
            }
        }
        var raw = AudioSynth.Notes("bass", wave, notes.ToArray(), bpm, 0.35f, new Envelope(0.005f, 0.1f, 0.5f, 0.03f));
        return AudioSynth.LowPass(raw, 700f);
    }

    /// <summary>One held chord a bar, repeated <paramref name="reps"/> times.</summary>
    private static AudioClip Pads(int[][] chords, float bpm, int reps, Waveform wave, float volume)
    {
        var parts = new List<(AudioClip, float, float)>();
        float bar = Beats(4, bpm);
        int k = 0;
        for (int rep = 0; rep < reps; rep++)
        {
            foreach (var chord in chords)
            {
                foreach (int note in chord)
                {
                    var tone = AudioSynth.Tone("pad", wave, AudioSynth.NoteFrequency(note), bar, volume, new Envelope(0.08f, 0.3f, 0.7f, 0.2f));
                    parts.Add((tone, k * bar, 1f));
                }
                k++;
            }
        }
        return AudioSynth.LowPass(AudioSynth.Mix("pads", parts.ToArray()), 1800f);
    }

    /// <summary>Sixteenth-note runs up and down each chord, a bar per chord, <paramref name="bars"/> times round.</summary>
    private static AudioClip Arpeggio(string name, int[][] chords, float bpm, int bars)
    {
        var notes = new List<(int, float)>();
        int[] order = { 0, 1, 2, 1, 0, 1, 2, 1 };
        for (int rep = 0; rep < bars; rep++)
        {
            foreach (var chord in chords)
            {
                for (int i = 0; i < 16; i++) notes.Add((chord[order[i % order.Length]] + (i >= 8 ? 12 : 0), 0.25f));
            }
        }
        return AudioSynth.Notes(name, Waveform.Square, notes.ToArray(), bpm, 0.07f, new Envelope(0.003f, 0.06f, 0.3f, 0.02f));
    }

    /// <summary>A drum track of <paramref name="bars"/> bars from three 16-step patterns ("x" hits, "." rests).</summary>
    private static AudioClip Drums(string name, float bpm, int bars, string kick, string snare, string hat)
    {
        var kickClip = AudioSynth.Sweep(name + "-kick", Waveform.Sine, 150f, 45f, 0.18f, 0.9f, envelope: Envelope.Percussive(0.002f));
        var snareClip = AudioSynth.Mix(name + "-snare",
            (AudioSynth.Noise(name + "-snare-noise", 0.16f, 0.5f, Envelope.Percussive(0.002f), 5000f, 3), 0f, 1f),
            (AudioSynth.Sweep(name + "-snare-body", Waveform.Triangle, 240f, 160f, 0.08f, 0.4f, envelope: Envelope.Percussive()), 0f, 1f));
        var hatClip = AudioSynth.Noise(name + "-hat", 0.04f, 0.25f, Envelope.Percussive(0.001f), 0f, 9);
        float step = Beats(0.25f, bpm);
        var parts = new List<(AudioClip, float, float)>();
        for (int bar = 0; bar < bars; bar++)
        {
            for (int s = 0; s < 16; s++)
            {
                float at = (bar * 16 + s) * step;
                if (kick[s] == 'x') parts.Add((kickClip, at, 1f));
                if (snare[s] == 'x') parts.Add((snareClip, at, 0.8f));
                if (hat[s] == 'x') parts.Add((hatClip, at, 0.6f));
            }
        }
        // the track lasts exactly its bars, so loops join without a gap
        parts.Add((AudioSynth.Silence(name + "-len", bars * 16 * step), 0f, 0f));
        return AudioSynth.Mix(name + "-drums", parts.ToArray());
    }

    private static AudioClip Finish(string name, AudioClip drums, AudioClip bass, AudioClip chords, AudioClip lead)
    {
        var mix = AudioSynth.Mix(name, (drums, 0f, 0.8f), (bass, 0f, 0.9f), (chords, 0f, 0.8f), (lead, 0f, 0.9f));
        // cut to the drum track's length: the other tracks end a hair earlier or later
        var s = new float[drums.samplesCount];
        Array.Copy(mix.samples, s, Math.Min(s.Length, mix.samplesCount));
        return AudioSynth.Normalize(new AudioClip(name, s), Level);
    }
}
