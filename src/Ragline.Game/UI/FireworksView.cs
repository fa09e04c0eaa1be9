using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;

namespace Ragline.UI;

/// <summary>
/// Draws world particle systems on the canvas, in the result screen's own layers, so the fireworks of a won match burst
/// over the shade that darkens the arena (not dimmed by it) and behind the screen's text. The systems themselves stay
/// hidden from the world pass.
/// </summary>
public sealed class FireworksView : UIWidget
{
    public ParticleSystem[] systems = Array.Empty<ParticleSystem>();

    protected override void Awake()
    {
        base.Awake();
        width = UIRoot.CanvasWidth;
        height = UIRoot.CanvasHeight;
    }

    protected override void OnDraw(in UIDrawArgs args)
    {
        var cam = Camera.main;
        if (cam == null) return;
        foreach (var ps in systems)
        {
            if (ps != null && ps.isActiveAndEnabled && ps.particleCount > 0) ps.Draw(args.graphics, cam);
        }
    }

    /// <summary>Builds <paramref name="count"/> firework systems under <paramref name="parent"/> (a world object), each a burst of sparks in its own colours.</summary>
    public static ParticleSystem[] CreateSystems(Transform parent, int count)
    {
        Color[][] palettes =
        {
            new Color[] { new Color32(255, 214, 64, 255), new Color32(255, 255, 230, 255) },
            new Color[] { new Color32(90, 200, 255, 255), new Color32(220, 245, 255, 255) },
            new Color[] { new Color32(255, 96, 150, 255), new Color32(255, 210, 230, 255) },
            new Color[] { new Color32(130, 240, 120, 255), new Color32(235, 255, 220, 255) },
        };
        var list = new ParticleSystem[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Firework " + i, parent);
            go.transform.localPosition = Vector3.Zero;
            var ps = go.AddComponent<ParticleSystem>();
            ps.visible = false;
            ps.maxParticles = 160;
            ps.duration = 0.2f;
            ps.looping = false;
            ps.bursts = new[] { new ParticleSystem.Burst(0f, 120, 150) };
            ps.shape = ParticleSystem.Shape.Circle;
            ps.radius = 0.05f;
            ps.startSpeed = new ParticleSystem.MinMax(3.5f, 8.5f);
            ps.startLifetime = new ParticleSystem.MinMax(1.0f, 1.8f);
            ps.startSize = new ParticleSystem.MinMax(0.12f, 0.22f);
            var pal = palettes[i % palettes.Length];
            ps.startColor = pal[0];
            ps.startColorAlt = pal[1];
            ps.endTint = new Color(1f, 0.6f, 0.3f, 0f);
            ps.endSizeScale = 0.35f;
            ps.gravity = 2.2f;
            ps.drag = 1.6f;
            ps.renderMode = ParticleSystem.RenderMode.Streak;
            ps.streakLength = 0.07f;
            list[i] = ps;
        }
        return list;
    }
}
