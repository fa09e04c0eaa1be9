namespace Ragline.Engine.Audio;

/// <summary>
/// An attack–decay–sustain–release gain curve over a sound of known length: rise over <see cref="attack"/> seconds,
/// fall to <see cref="sustain"/> over <see cref="decay"/>, hold, then fade to 0 over the last <see cref="release"/>
/// seconds.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>Full level throughout, with 2 ms edges so the sound does not click.</summary>
    public static Envelope Flat => new(0.002f, 0f, 1f, 0.002f);

    /// <summary>A hit: a quick rise, then a fall that lasts the whole sound.</summary>
    public static Envelope Percussive(float attack = 0.004f) => new(attack, float.PositiveInfinity, 0f, 0f);

    /// <summary>Gain at <paramref name="t"/> seconds into a sound lasting <paramref name="duration"/> seconds.</summary>
    public float GainAt(float t, float duration)
    {
        if (t < 0f || t > duration) return 0f;
        float g;
        if (attack > 0f && t < attack)
        {
            g = t / attack;
        }
        else
        {
            float td = t - attack;
            // an endless decay stretches over the rest of the sound
            float d = float.IsPositiveInfinity(decay) ? MathF.Max(duration - attack, 1e-6f) : decay;
            g = d > 0f && td < d ? 1f + (sustain - 1f) * (td / d) : sustain;
        }
        if (release > 0f && t > duration - release) g *= MathF.Max(0f, (duration - t) / release);
        return g;
    }
}
