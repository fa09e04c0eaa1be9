using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Combat;

/// <summary>
/// A short-lived bright shape played by weapons and projectiles: the muzzle flash of a shot, the sparks where a
/// round lands, the fireball of a blast. It shows for <see cref="duration"/> seconds of game time after
/// <see cref="Play"/>, fading out, at its transform, pointing along the transform's forward axis.
/// </summary>
public sealed class FlashEffect : Renderer
{
    public enum Kind
    {
        /// <summary>A cone of flame along forward with a white-hot core.</summary>
        Muzzle,

        /// <summary>A few short rays around the point.</summary>
        Spark,

        /// <summary>A growing fireball with a shock ring.</summary>
        Blast,
    }

    private float startTime = float.NegativeInfinity;
    private bool played;

    public Kind kind = Kind.Muzzle;

    /// <summary>Seconds the effect shows after each play.</summary>
    public float duration = 0.06f;

    /// <summary>Size in world units: the flame's length, the sparks' reach, the fireball's final radius.</summary>
    public float size = 0.35f;

    public Color32 color = new(255, 214, 90);

    /// <summary>Times <see cref="Play"/> was called.</summary>
    public int playCount { get; private set; }

    /// <summary>True while the effect shows.</summary>
    public bool isPlaying => played && Time.time - startTime < duration;

    public void Play()
    {
        played = true;
        startTime = Time.time;
        playCount++;
    }

    public void Stop() => played = false;

    public override void Draw(IGraphics g, Camera cam)
    {
        if (!isPlaying) return;
        float t = duration > 0f ? Math.Clamp((Time.time - startTime) / duration, 0f, 1f) : 0f;
        var tr = transform;
        float ppu = cam.PixelsPerUnit;
        float scale = MathF.Abs(tr.lossyScale.X);
        var c = cam.WorldToCanvas(tr.position);
        var f = CanvasDirection(tr.forward);
        var n = new Vector2(-f.Y, f.X);
        float fade = 1f - t;
        switch (kind)
        {
            case Kind.Muzzle:
            {
                float len = size * scale * ppu * (0.75f + 0.5f * fade);
                float wid = len * 0.32f;
                g.Triangle(c + n * wid, c + f * len, c - n * wid, Fade(color, fade));
                g.Triangle(c + n * wid * 0.5f, c + f * len * 0.6f, c - n * wid * 0.5f, Fade(new Color32(255, 250, 220), fade));
                g.Circle(c, wid * 0.8f, Fade(new Color32(255, 255, 240), fade));
                break;
            }
            case Kind.Spark:
            {
                float reach = size * scale * ppu * (0.4f + 0.6f * t);
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.PI / 3f + 0.3f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    g.Line(c + d * reach * 0.35f, c + d * reach, MathF.Max(1.5f, reach * 0.12f), Fade(color, fade));
                }
                g.Circle(c, MathF.Max(1f, reach * 0.25f * fade), Fade(new Color32(255, 255, 230), fade));
                break;
            }
            case Kind.Blast:
            {
                float r = size * scale * ppu;
                float grow = 0.35f + 0.65f * MathF.Sqrt(t);
                g.Circle(c, r * grow, Fade(color, fade * 0.85f));
                g.Circle(c, r * grow * 0.6f, Fade(new Color32(255, 236, 150), fade));
                g.Circle(c, r * grow * 0.3f, Fade(new Color32(255, 255, 235), fade));
                float ring = r * (0.5f + 0.7f * t);
                g.Ring(c, ring * 0.92f, ring, Fade(new Color32(255, 255, 255), fade * 0.6f));
                break;
            }
        }
    }

    /// <summary>A world direction in the play plane as a unit canvas direction (screen right is world −z, y runs down).</summary>
    internal static Vector2 CanvasDirection(Vector3 world)
    {
        var v = new Vector2(-world.Z, -world.Y);
        float l = v.Length();
        return l > 1e-6f ? v / l : new Vector2(1f, 0f);
    }

    private static Color32 Fade(Color32 c, float k) => c with { a = (byte)Math.Clamp((int)(c.a * k), 0, 255) };
}
