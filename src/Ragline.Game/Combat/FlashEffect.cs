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
                        g.Line(c + d * reach * 0.3f, c + d * reach, MathF.Max(2.5f, reach * 0.2f), Fade(color, fade));
                    }
                    g.Circle(c, MathF.Max(2f, reach * 0.3f * fade), Fade(new Color32(255, 255, 230), fade));
                    break;
                }
            case Kind.Blast:
                {
                    float r = size * scale * ppu;
                    float grow = 0.35f + 0.65f * MathF.Sqrt(t);
                    // billows around the fireball, drifting out and up as it grows
                    for (int i = 0; i < 7; i++)
                    {
                        float a = i * (MathF.PI * 2f / 7f) + 0.4f;
                        var d = new Vector2(MathF.Cos(a), MathF.Sin(a) - 0.35f * t);
                        g.Circle(c + d * r * grow * 0.75f, r * grow * (0.42f + 0.08f * (i % 3)), Fade(new Color32(90, 70, 60), fade * 0.55f));
                    }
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
