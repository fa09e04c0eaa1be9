/*
 * Mixes a noise layer and a sweep layer into each clip the first time its property is read, then
 * keeps it in a static field that later reads return.
 */
using Ragline.Engine.Audio;

namespace Ragline.Templates;

/// <summary>The hazards' sounds, synthesised on first use: the saw biting and the crate's blast.</summary>
public static class HazardSounds
{
    private static AudioClip? sawHit;
    private static AudioClip? blast;

    public static AudioClip SawHit => sawHit ??= AudioSynth.Mix("saw-hit",
        (AudioSynth.Sweep("saw-hit-grind", Waveform.Saw, 1400f, 900f, 0.22f, 0.5f, 0.35f, new Envelope(0.003f, 0.1f, 0.4f, 0.06f), 13), 0f, 1f),
        (AudioSynth.Noise("saw-hit-sparks", 0.18f, 0.35f, Envelope.Percussive(0.002f), 6000f, 17), 0f, 1f));

    /// <summary>
    /// The sweep names its envelope argument because it leaves out the optional one before it.
    /// </summary>
    public static AudioClip Blast => blast ??= AudioSynth.Mix("crate-blast",
        (AudioSynth.Noise("crate-blast-noise", 0.9f, 0.9f, Envelope.Percussive(0.003f), 900f, 23), 0f, 1f),
        (AudioSynth.Sweep("crate-blast-thump", Waveform.Sine, 110f, 35f, 0.6f, 0.9f, envelope: Envelope.Percussive(0.002f)), 0f, 1f));
}
