using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Arena;

/// <summary>
/// Builds the arena's weather effects as particle systems over the whole view: rain, snow and drifting autumn
/// leaves fall from just above the top edge, embers rise from the deadly floor. They draw behind the platforms and
/// the stickmen, in front of the background.
/// </summary>
public static class WeatherEffects
{
    public const int SortingOrder = -50;

    /// <summary>The effects, in the order the weather selector draws from: rain, snow, leaves, embers.</summary>
    public static ParticleSystem[] Build(Transform parent) => new[] { Rain(parent), Snow(parent), Leaves(parent), Embers(parent) };

    public static ParticleSystem Rain(Transform parent)
    {
        var ps = Emitter(parent, "Rain", 8.6f, down: true, 320);
        ps.rateOverTime = 170f;
        ps.startLifetime = new ParticleSystem.MinMax(0.8f, 0.95f);
        ps.startSpeed = new ParticleSystem.MinMax(19f, 23f);
        ps.startSize = new ParticleSystem.MinMax(0.035f, 0.05f);
        ps.angle = 6f;
        ps.renderMode = ParticleSystem.RenderMode.Streak;
        ps.streakLength = 0.03f;
        ps.startColor = new Color(0.72f, 0.82f, 1f, 0.55f);
        ps.endTint = new Color(1f, 1f, 1f, 0.7f);
        return ps;
    }

    public static ParticleSystem Snow(Transform parent)
    {
        var ps = Emitter(parent, "Snow", 8.0f, down: true, 300);
        ps.rateOverTime = 28f;
        ps.startLifetime = new ParticleSystem.MinMax(8f, 10f);
        ps.startSpeed = new ParticleSystem.MinMax(1.3f, 2.2f);
        ps.startSize = new ParticleSystem.MinMax(0.07f, 0.16f);
        ps.angle = 22f;
        ps.startColor = new Color(1f, 1f, 1f, 0.85f);
        ps.startColorAlt = new Color(0.85f, 0.92f, 1f, 0.6f);
        ps.endTint = new Color(1f, 1f, 1f, 0.3f);
        return ps;
    }

    public static ParticleSystem Leaves(Transform parent)
    {
        var ps = Emitter(parent, "Leaves", 8.0f, down: true, 120);
        ps.rateOverTime = 9f;
        ps.startLifetime = new ParticleSystem.MinMax(7f, 9f);
        ps.startSpeed = new ParticleSystem.MinMax(1.6f, 2.8f);
        ps.startSize = new ParticleSystem.MinMax(0.14f, 0.24f);
        ps.angle = 35f;
        ps.renderMode = ParticleSystem.RenderMode.Square;
        ps.startColor = new Color(0.95f, 0.55f, 0.15f, 0.9f);
        ps.startColorAlt = new Color(0.75f, 0.2f, 0.1f, 0.9f);
        ps.endTint = new Color(0.8f, 0.7f, 0.6f, 0.4f);
        return ps;
    }

    public static ParticleSystem Embers(Transform parent)
    {
        var ps = Emitter(parent, "Embers", -8.2f, down: false, 200);
        ps.rateOverTime = 22f;
        ps.startLifetime = new ParticleSystem.MinMax(4f, 7f);
        ps.startSpeed = new ParticleSystem.MinMax(1.2f, 2.6f);
        ps.startSize = new ParticleSystem.MinMax(0.05f, 0.11f);
        ps.angle = 18f;
        ps.gravity = -0.25f;
        ps.startColor = new Color(1f, 0.75f, 0.25f, 0.95f);
        ps.startColorAlt = new Color(1f, 0.35f, 0.1f, 0.9f);
        ps.endTint = new Color(1f, 0.5f, 0.4f, 0f);
        ps.endSizeScale = 0.4f;
        return ps;
    }

    /// <summary>An emitter along a line across the whole view at height <paramref name="y"/>, throwing particles down or up.</summary>
    private static ParticleSystem Emitter(Transform parent, string name, float y, bool down, int pool)
    {
        var go = new GameObject(name, parent);
        go.transform.position = new Vector3(0f, y, 0f);
        // the emitter throws along its local +z: turn it a quarter about x to point it down (or up)
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (down ? 0.5f : -0.5f) * MathF.PI);
        var ps = go.AddComponent<ParticleSystem>();
        ps.maxParticles = pool;
        ps.shape = ParticleSystem.Shape.Edge;
        ps.radius = 15f;
        ps.looping = true;
        ps.duration = 5f;
        ps.playOnAwake = false;
        ps.sortingOrder = SortingOrder;
        return ps;
    }
}
