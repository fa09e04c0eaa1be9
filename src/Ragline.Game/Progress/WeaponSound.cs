namespace Ragline.Progress;

/// <summary>
/// Parameters of the synthesised shot sound: a wave swept from <see cref="pitch"/> to <see cref="pitchEnd"/>
/// over <see cref="duration"/>, mixed with noise. Further keys are kept in <see cref="extra"/>.
/// </summary>
public sealed class WeaponSound
{
    /// <summary>The wave forms the synthesiser knows.</summary>
    public static readonly IReadOnlyList<string> Waves = ["noise", "square", "saw", "sine", "triangle"];

    public string wave { get; init; } = "noise";

    /// <summary>Start frequency in Hz.</summary>
    public float pitch { get; init; } = 220f;

    /// <summary>End frequency in Hz.</summary>
    public float pitchEnd { get; init; } = 110f;

    /// <summary>Seconds.</summary>
    public float duration { get; init; } = 0.15f;

    /// <summary>0 to 1.</summary>
    public float volume { get; init; } = 0.8f;

    /// <summary>Share of noise mixed into the wave, 0 to 1.</summary>
    public float noise { get; init; }

    public IReadOnlyDictionary<string, string> extra { get; init; } = new Dictionary<string, string>();
}
