using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Character;

/// <summary>One limb line of a stickman, drawn through its joint positions flattened onto the play plane.</summary>
public sealed class PartRenderer : MonoBehaviour
{
    public Transform[] transforms = Array.Empty<Transform>();
    public LineRenderer line = null!;

    protected override void Start()
    {
        line = GetComponent<LineRenderer>()!;
        line.positionCount = transforms.Length;
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        for (int i = 0; i < transforms.Length; i++)
        {
            var p = transforms[i].position;
            line.SetPosition(i, new Vector3(0f, p.Y, p.Z));
        }
        line.enabled = true;
    }
}
