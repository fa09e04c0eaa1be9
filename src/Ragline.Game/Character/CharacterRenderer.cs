using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Character;

/// <summary>
/// The stickman's colour on its limb lines and head, and the white flash that fades after a hit. The far-side arm
/// and leg (<see cref="farLines"/>) take the colour a shade darker, so the two arms and the two legs read apart
/// where they cross.
/// </summary>
public sealed class CharacterRenderer : MonoBehaviour
{
    public Color baseColor = Color.white;
    public LineRenderer[] lines = Array.Empty<LineRenderer>();
    public SpriteRenderer headRend = null!;
    public float lerping;
    public Color hitColor = new(1f, 1f, 1f, 1f);
    public float hitTime = 0.5f;
    public float hitColorReduce = 0.5f;

    /// <summary>The limb lines of the far side (template; also in <see cref="lines"/>).</summary>
    public LineRenderer[] farLines = Array.Empty<LineRenderer>();

    /// <summary>How bright the far side is against the near one (template; 1 = the same).</summary>
    public float farShade = 1f;

    public void SetColor(Color c, bool init)
    {
        if (init) baseColor = c;
        var far = new Color(c.r * farShade, c.g * farShade, c.b * farShade, c.a);
        foreach (var line in lines)
        {
            var lc = Array.IndexOf(farLines, line) >= 0 ? far : c;
            line.startColor = lc;
            line.endColor = lc;
            line.sortingLayerName = "Default";
            line.sortingOrder = 1;
        }
        if (headRend != null)
        {
            headRend.sortingLayerName = "Default";
            headRend.sortingOrder = 1;
            headRend.color = c;
        }
    }

    public void FlashColorOnHit()
    {
        lerping = hitTime;
        SetColor(hitColor, false);
    }

    protected override void Update()
    {
        if (lerping <= 0f) return;
        lerping -= Time.deltaTime;
        float t = hitTime <= 0f ? 0f : Math.Clamp(lerping / hitTime, 0f, 1f);
        SetColor(Color.Lerp(baseColor, hitColor, t), false);
    }
}
