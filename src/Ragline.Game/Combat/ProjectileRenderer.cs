/*
 * Draws a projectile from its transform and, where it has a rigid body, that body's velocity,
 * keeping no state between frames. World sizes are scaled by the camera's pixels per unit, and
 * each style paints back to front, so later shapes cover earlier ones.
 */
using System.Numerics;
using Ragline.Engine.Physics;
using Ragline.Engine.Rendering;

namespace Ragline.Combat;

/// <summary>Draws a projectile in flight: a tracer streak behind a round, a glowing ball, or a grenade.</summary>
public sealed class ProjectileRenderer : Renderer
{
    public enum Style
    {
        Tracer,
        Orb,
        Grenade,
    }

    public Style style = Style.Tracer;

    public Color32 color = new(255, 230, 140);

    /// <summary>Radius of the ball, or the width of the tracer, in world units.</summary>
    public float radius = 0.05f;

    /// <summary>Tracer length in world units.</summary>
    public float length = 0.7f;

    public override void Draw(IGraphics g, Camera cam)
    {
        var tr = transform;
        float ppu = cam.PixelsPerUnit;
        var c = cam.WorldToCanvas(tr.position);
        var v = GetComponent<Rigidbody>()?.velocity ?? tr.forward;
        // Below a speed of 0.001 the velocity gives no usable heading, so the forward axis stands
        // in.
        var dir = FlashEffect.CanvasDirection(v.LengthSquared() > 1e-6f ? v : tr.forward);
        switch (style)
        {
            case Style.Tracer:
                // The streak ends at the projectile and trails behind it. The minimum width keeps
                // it visible when zoomed out: at 30 pixels per unit a radius of 0.05 gives 1.5, so
                // 2 is used.
                g.Line(c - dir * length * ppu, c, MathF.Max(2f, radius * ppu), color with { a = 150 });
                g.Line(c - dir * length * 0.4f * ppu, c, MathF.Max(1.5f, radius * 0.6f * ppu), new Color32(255, 255, 235));
                break;
            case Style.Orb:
                g.Line(c - dir * radius * 4f * ppu, c, radius * 1.4f * ppu, color with { a = 110 });
                g.Circle(c, radius * ppu, color);
                g.Circle(c, radius * 0.5f * ppu, new Color32(255, 255, 245));
                break;
            case Style.Grenade:
                {
                    g.Circle(c, radius * 1.15f * ppu, new Color32(255, 236, 170, 200));
                    g.Circle(c, radius * ppu, new Color32(40, 46, 32));
                    g.Circle(c, radius * 0.72f * ppu, color);
                    // The band follows the transform's rotation, not the flight direction, so a
                    // tumbling grenade visibly turns.
                    float a = Engine.Core.MathUtil.PlaneAngle(tr.rotation);
                    var n = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * ppu;
                    g.Line(c - n, c + n, MathF.Max(1.5f, radius * 0.35f * ppu), new Color32(30, 30, 24));
                    break;
                }
        }
    }
}
