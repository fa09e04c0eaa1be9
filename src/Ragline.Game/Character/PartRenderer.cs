using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Character;

/// <summary>One limb line of a stickman, drawn through its joint positions flattened onto the play plane.</summary>
public sealed class PartRenderer : MonoBehaviour
{
    public Transform[] transforms = Array.Empty<Transform>();
    public LineRenderer line = null!;

    /// <summary>
    /// Degrees the line is drawn turned about its first joint (the hip or the shoulder) in the play plane, its far
    /// end towards where the stickman faces for a positive angle (template; 0 draws it exactly through its joints).
    /// Standing, both arms and both legs hang straight down over each other and the stickman reads as a pole; the
    /// far ones drawn a few degrees apart read as a body turned a little towards the viewer. Only the drawing: bodies
    /// held apart by forces kept creeping, and a corpse stood on legs held apart like a trestle.
    /// </summary>
    public float drawnTurn;

    /// <summary>Where the stickman faces (needed when <see cref="drawnTurn"/> is not 0).</summary>
    public CharacterRotation? rotation;

    protected override void Start()
    {
        line = GetComponent<LineRenderer>()!;
        line.positionCount = transforms.Length;
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        // facing +z a positive turn swings a hanging limb's end towards +z; facing -z, towards -z
        float turn = drawnTurn == 0f || rotation == null ? 0f : drawnTurn * (rotation.lookingRight ? -1f : 1f) * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(turn);
        var root = transforms.Length > 0 ? transforms[0].position : Vector3.Zero;
        for (int i = 0; i < transforms.Length; i++)
        {
            var p = transforms[i].position;
            if (turn == 0f)
            {
                line.SetPosition(i, new Vector3(0f, p.Y, p.Z));
                continue;
            }
            float dz = p.Z - root.Z, dy = p.Y - root.Y;
            line.SetPosition(i, new Vector3(0f, root.Y + dz * sin + dy * cos, root.Z + dz * cos - dy * sin));
        }
        line.enabled = true;
    }
}
