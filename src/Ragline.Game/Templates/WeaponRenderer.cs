using System.Numerics;
using Ragline.Combat;
using Ragline.Engine.Rendering;
using Ragline.Progress;

namespace Ragline.Templates;

/// <summary>
/// Draws a weapon's procedural look at its transform, from the weapon's axes projected onto the arena plane: the
/// barrel (right axis) gives the drawn direction, the up axis only which side of the barrel is up, so a weapon
/// rolled about its barrel shows upright or mirrored, never squashed. Drawn at the transform's scale (free weapons
/// lie at a larger scale than held ones).
/// </summary>
public sealed class WeaponRenderer : Renderer
{
    private float side = 1f;

    public WeaponLook look = new();

    public override void Draw(IGraphics g, Camera cam)
    {
        var tr = transform;
        var right = tr.right;
        var barrel = new Vector3(0f, right.Y, right.Z);
        if (barrel.LengthSquared() < 1e-8f)
        {
            // barrel pointing into the screen: fall back to the forward axis for the drawn direction
            var f = tr.forward;
            barrel = new Vector3(0f, f.Y, f.Z);
            if (barrel.LengthSquared() < 1e-8f) return;
        }
        barrel = Vector3.Normalize(barrel);
        var normal = new Vector3(0f, -barrel.Z, barrel.Y);
        float lean = Vector3.Dot(tr.up, normal);
        if (MathF.Abs(lean) > 1e-3f) side = lean > 0f ? 1f : -1f;
        float k = cam.PixelsPerUnit * MathF.Abs(tr.lossyScale.X);
        var frame = new WeaponArt.Frame(cam.WorldToCanvas(tr.position), Canvas(barrel) * k, Canvas(normal * side) * k);
        WeaponArt.Draw(g, WeaponArt.For(look), frame, new Color32(255, 255, 255, 255));
    }

    private static Vector2 Canvas(Vector3 w) => new(-w.Z, -w.Y);
}
