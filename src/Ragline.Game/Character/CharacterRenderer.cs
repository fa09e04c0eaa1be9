using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Character;

/// <summary>The stickman's colour on its limb lines and head, and the white flash that fades after a hit.</summary>
public sealed class CharacterRenderer : MonoBehaviour
{
    public Color baseColor = Color.white;
    public LineRenderer[] lines = Array.Empty<LineRenderer>();
    public SpriteRenderer headRend = null!;
    public float lerping;
    public Color hitColor = new(1f, 1f, 1f, 1f);
    public float hitTime = 0.5f;
    public float hitColorReduce = 0.5f;

    public void SetColor(Color c, bool init)
    {
        if (init) baseColor = c;
        foreach (var line in lines)
        {
            line.startColor = c;
            line.endColor = c;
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
