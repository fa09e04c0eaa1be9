using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Progress;

namespace Ragline.Character;

/// <summary>
/// Tells the player's health bar from the opponents' by shape as well as colour, for players who cannot tell the
/// green from the red: with the colour-blind mode on, the player's bar gets a white outline and a round mark beside
/// it, an opponent's a diamond. Off, nothing of it is drawn. Follows the setting as soon as it changes.
/// </summary>
public sealed class TeamMark : MonoBehaviour
{
    /// <summary>The mark's side in world units: about the height of the bar and its frame.</summary>
    public const float MarkSize = 0.42f;

    /// <summary>How far the outline stands out around the bar's dark back on each side.</summary>
    public const float OutlineWidth = 0.07f;

    public SpriteRenderer outline = null!;
    public SpriteRenderer mark = null!;

    /// <summary>True on the player's own stickman.</summary>
    public bool friend;

    /// <summary>The mark on the bar's group, built by the stickman template; <paramref name="backSize"/> is the bar's dark back.</summary>
    public static TeamMark Build(GameObject hpGroup, Vector2 backSize)
    {
        var go = new GameObject("Team mark", hpGroup.transform);
        var tm = go.AddComponent<TeamMark>();
        var outlineGo = new GameObject("Outline", go.transform);
        tm.outline = outlineGo.AddComponent<SpriteRenderer>();
        tm.outline.sprite = "square";
        tm.outline.color = Color.white;
        tm.outline.size = backSize + new Vector2(2f * OutlineWidth, 2f * OutlineWidth);
        tm.outline.sortingOrder = 4;
        var markGo = new GameObject("Mark", go.transform);
        // beside the bar's leading edge, clear of it
        markGo.transform.localPosition = new Vector3(0f, 0f, backSize.X / 2f + MarkSize * 0.75f);
        tm.mark = markGo.AddComponent<SpriteRenderer>();
        tm.mark.size = new Vector2(MarkSize, MarkSize);
        tm.mark.sortingOrder = 6;
        tm.Show();
        return tm;
    }

    protected override void OnEnable()
    {
        GameSettings.Changed += Show;
        Show();
    }

    protected override void OnDisable() => GameSettings.Changed -= Show;

    public void Show()
    {
        if (outline == null || mark == null) return; // still being built
        bool on = GameSettings.Current.colourBlind;
        outline.enabled = on && friend;
        mark.enabled = on;
        if (!on) return;
        mark.sprite = friend ? "stick_head" : "diamond";
        mark.color = Color.white;
    }
}
