using System.Numerics;

namespace Ragline.Engine.Rendering;

/// <summary>
/// Draws a <see cref="SpriteLibrary"/> sprite at its transform in the play plane. The sprite is
/// <see cref="size"/> world units across (times the transform's scale x and y; a negative scale mirrors it), faces
/// screen right as drawn, is placed so its <see cref="pivot"/> sits on the transform's position, and turns with the
/// transform's rotation about the x axis (the camera's view axis).
/// </summary>
public class SpriteRenderer : Renderer
{
    private readonly MirroredGraphics mirror = new();

    /// <summary>Name of the sprite in the <see cref="SpriteLibrary"/>; nothing is drawn while it is null or empty.</summary>
    public string? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 size { get; set; } = Vector2.One;

    /// <summary>The point of the sprite that sits on the transform, in sprite units: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Clockwise on-screen rotation in degrees that a world rotation gives a sprite.</summary>
    public static float ScreenRotation(Quaternion rotation)
    {
        // the sprite's up axis projected into the view: world +y is screen up and world +z is screen left
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        if (up.Y * up.Y + up.Z * up.Z < 1e-8f)
        {
            // looking straight down the up axis: take the forward axis, which then lies in the plane
            var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
            return MathF.Atan2(-fwd.Z, fwd.Y) * (180f / MathF.PI);
        }
        return MathF.Atan2(-up.Z, up.Y) * (180f / MathF.PI);
    }

    /// <summary>The canvas rect the sprite covers before rotation, and its rotation; false when it would not be seen.</summary>
    public bool GetCanvasPlacement(Camera cam, out Rect rect, out float degrees, out bool mirrorX, out bool mirrorY)
    {
        var tr = transform;
        var scale = tr.lossyScale;
        float ppu = cam.PixelsPerUnit;
        float w = size.X * scale.X * ppu, h = size.Y * scale.Y * ppu;
        mirrorX = (w < 0f) != flipX;
        mirrorY = (h < 0f) != flipY;
        w = MathF.Abs(w);
        h = MathF.Abs(h);
        degrees = ScreenRotation(tr.rotation);
        var anchor = cam.WorldToCanvas(tr.position);
        // offset from the pivot to the sprite's centre, in canvas pixels before rotation (pivot y runs upwards)
        var offset = new Vector2((0.5f - pivot.X) * w, (pivot.Y - 0.5f) * h);
        if (mirrorX) offset.X = -offset.X;
        if (mirrorY) offset.Y = -offset.Y;
        var centre = SpriteDrawing.Rotate(anchor + offset, anchor, degrees);
        rect = Rect.FromCenter(centre, new Vector2(w, h));
        return w > 0f && h > 0f && float.IsFinite(centre.X) && float.IsFinite(centre.Y);
    }

    public override void Draw(IGraphics g, Camera cam)
    {
        if (string.IsNullOrEmpty(sprite)) return;
        if (!GetCanvasPlacement(cam, out var rect, out float deg, out bool mx, out bool my)) return;
        if (!mx && !my)
        {
            SpriteLibrary.Draw(sprite, g, rect, color, deg);
            return;
        }
        // the routine draws the unflipped sprite turned the other way; mirroring that gives the flipped sprite at deg
        mirror.Set(g, rect.center, mx, my);
        SpriteLibrary.Draw(sprite, mirror, rect, color, mx != my ? -deg : deg);
    }
}
