using System.Numerics;
using Ragline.Arena;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Templates;

/// <summary>
/// Draws a box of the arena (a platform, a wall) as a flat block in the play plane: a dark outline, the fill, a
/// lighter walking edge on top and a shadow line below, so platforms read clearly against any background. A
/// platform that falls when touched shows cracks from the start; once triggered it gives plain warning for the
/// whole countdown: it shakes harder and harder, rocks and sags, and its cracks widen and glow. (Only the picture
/// moves: the body stays where it is until it falls.)
/// </summary>
public sealed class BlockRenderer : Renderer
{
    public Vector2 size = Vector2.One;
    public Color32 fill = new(80, 80, 90);

    /// <summary>Set on falling platforms: draws the cracks and the trembling.</summary>
    public UnstablePlatf? unstable;

    private readonly Vector2[] quad = new Vector2[4];
    private Vector2 shake;
    private float warning;
    private float tilt;
    private float sag;

    /// <summary>Shake of a triggered platform, in world units, at the start and at the end of the countdown.</summary>
    public const float ShakeStart = 0.04f, ShakeEnd = 0.14f;

    /// <summary>The rocking (radians) and the drop (world units) a triggered platform reaches as it lets go.</summary>
    public const float MaxTilt = 0.06f, MaxSag = 0.12f;

    public override void Draw(IGraphics g, Camera cam)
    {
        float hw = size.X * 0.5f, hh = size.Y * 0.5f;
        float ppu = cam.PixelsPerUnit;
        shake = Vector2.Zero;
        warning = unstable != null ? unstable.dropWarning : 0f;
        tilt = 0f;
        sag = 0f;
        if (unstable != null && unstable.tryingToDrop && !unstable.isFalling)
        {
            float amount = ShakeStart + (ShakeEnd - ShakeStart) * warning;
            shake = new Vector2(MathF.Sin(Time.time * 70f), MathF.Cos(Time.time * 53f)) * (amount * ppu);
            tilt = MathF.Sin(Time.time * 19f) * MaxTilt * warning;
            sag = MaxSag * warning * warning;
        }

        float rim = 2.5f / ppu;
        Quad(cam, -hh - rim, hh + rim, -hw - rim, hw + rim);
        g.Polygon(quad, new Color32(14, 14, 18, 235));
        Quad(cam, -hh, hh, -hw, hw);
        g.Polygon(quad, fill);

        // the walking edge: a lighter band along the top
        float band = MathF.Min(hh, 0.09f + size.Y * 0.08f);
        Quad(cam, hh - band, hh, -hw, hw);
        g.Polygon(quad, SpriteDrawing.Shade(fill, 1.45f));
        g.Line(P(cam, -hh, -hw), P(cam, -hh, hw), MathF.Max(2f, ppu * 0.05f), SpriteDrawing.Shade(fill, 0.55f));

        if (unstable != null) Cracks(g, cam, hw, hh);
    }

    private void Cracks(IGraphics g, Camera cam, float hw, float hh)
    {
        // the cracks darken and glow a hot orange as the fall nears, and widen
        Color32 dark = warning > 0f ? Color.Lerp(SpriteDrawing.Shade(fill, 0.4f), new Color32(255, 120, 30), warning) : SpriteDrawing.Shade(fill, 0.4f);
        float w = MathF.Max(1.5f, cam.PixelsPerUnit * (0.035f + 0.05f * warning));
        int n = Math.Max(1, (int)(size.X / 1.6f));
        for (int i = 0; i < n; i++)
        {
            float z = -hw + size.X * (i + 0.5f) / n;
            g.Line(P(cam, hh, z), P(cam, hh * 0.2f, z + 0.18f), w, dark);
            g.Line(P(cam, hh * 0.2f, z + 0.18f), P(cam, -hh * 0.35f, z - 0.1f), w, dark);
            g.Line(P(cam, -hh * 0.35f, z - 0.1f), P(cam, -hh, z + 0.12f), w, dark);
        }
        // warning studs at both ends
        var stud = new Color32(240, 190, 40);
        float r = MathF.Max(2f, cam.PixelsPerUnit * 0.06f);
        g.Circle(P(cam, 0f, -hw + 0.22f), r, stud);
        g.Circle(P(cam, 0f, hw - 0.22f), r, stud);
    }

    /// <summary>A point of the block's face in its own frame (local z is across, local y is up).</summary>
    private Vector2 P(Camera cam, float y, float z)
    {
        if (tilt != 0f)
        {
            float c = MathF.Cos(tilt), s = MathF.Sin(tilt);
            (y, z) = (y * c + z * s, z * c - y * s);
        }
        return cam.WorldToCanvas(transform.TransformPoint(new Vector3(0f, y - sag, z))) + shake;
    }

    private void Quad(Camera cam, float y0, float y1, float z0, float z1)
    {
        quad[0] = P(cam, y0, z0);
        quad[1] = P(cam, y0, z1);
        quad[2] = P(cam, y1, z1);
        quad[3] = P(cam, y1, z0);
    }
}
