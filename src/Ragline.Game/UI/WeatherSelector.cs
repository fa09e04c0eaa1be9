using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.UI;

/// <summary>
/// Picks the weather of each map: one of its effects, or clear weather, each as likely as the others (with n effects,
/// each effect and clear weather come up one map in n + 1).
/// </summary>
public sealed class WeatherSelector : MonoBehaviour
{
    public ParticleSystem[] Weather = Array.Empty<ParticleSystem>();

    /// <summary>Index of the effect playing, or −1 for clear weather.</summary>
    public int current { get; private set; } = -1;

    /// <summary>The session's call when a map is spawned.</summary>
    public void RandomWeather() => SetRandomWeather();

    /// <summary>Draws w from 0 to the number of effects (both included), stops every effect, and plays effect w unless w is past the last one.</summary>
    public void SetRandomWeather()
    {
        int w = GameRandom.Range(0, Weather.Length + 1);
        foreach (var effect in Weather)
        {
            if (effect != null) effect.Stop();
        }
        current = -1;
        if (w >= Weather.Length || Weather[w] == null) return;
        Weather[w].Play();
        Prewarm(Weather[w]);
        current = w;
    }

    /// <summary>Runs a fresh effect for one particle lifetime so the sky is already full when the map appears.</summary>
    private static void Prewarm(ParticleSystem effect)
    {
        const float step = 1f / 20f;
        float seconds = MathF.Min(effect.startLifetime.max, 10f);
        for (float t = 0f; t < seconds; t += step) effect.Simulate(step);
    }
}
