/*
 * Builds the objects that screens are made of, each under a parent given by the caller. Group
 * makes a positioned empty object, Label and Sprite each add one component to such a group, and
 * FilledBar and Button are assembled from those. Nothing is remembered between calls, so the
 * caller keeps the returned component to change the widget later. Composite widgets layer their
 * parts by adding to the depth they are given.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;

namespace Ragline.UI;

/// <summary>Small builders for the screens' widgets (positions in canvas pixels, centre origin, y up).</summary>
public static class UiKit
{
    public static GameObject Group(Transform parent, string name, Vector2 pos = default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(pos, 0f);
        return go;
    }

    public static UILabel Label(Transform parent, string name, string text, Vector2 pos, float size, Color color, float width = 600f, int depth = 10)
    {
        var go = Group(parent, name, pos);
        var l = go.AddComponent<UILabel>();
        l.text = text;
        l.fontSize = size;
        l.color = color;
        l.width = width;
        // The box follows the font size: size 40 gives a height of 52.
        l.height = size * 1.3f;
        l.depth = depth;
        l.effectStyle = UILabelEffect.Shadow;
        l.effectColor = new Color(0f, 0f, 0f, 0.6f);
        l.effectDistance = new Vector2(2f, -2f);
        return l;
    }

    public static UISprite Sprite(Transform parent, string name, string sprite, Vector2 pos, Vector2 size, Color color, int depth = 0)
    {
        var go = Group(parent, name, pos);
        var s = go.AddComponent<UISprite>();
        s.spriteName = sprite;
        s.width = size.X;
        s.height = size.Y;
        s.color = color;
        s.depth = depth;
        return s;
    }

    /// <summary>
    /// The back and the fill are siblings under the parent, and only the fill is returned, so
    /// moving or hiding the result leaves the back where it was.
    /// </summary>
    public static UISprite FilledBar(Transform parent, string name, Vector2 pos, Vector2 size, Color fill, int depth = 0)
    {
        Sprite(parent, name + " back", "bar_back", pos, size, Color.white, depth);
        // The fill is 6 pixels smaller than the back both ways: a 200 × 30 bar gets a 194 × 24
        // fill.
        var bar = Sprite(parent, name, "bar_fill", pos, size - new Vector2(6f, 6f), fill, depth + 1);
        bar.type = UISpriteType.Filled;
        bar.fillDirection = UIFillDirection.Horizontal;
        bar.fillAmount = 1f;
        return bar;
    }

    /// <summary>A button: a sprite with a box collider, an optional caption or icon, and click handlers.</summary>
    public static UIButton Button(Transform parent, string name, string caption, Vector2 pos, Vector2 size, Color color, Action? onClick, string sprite = "button", string? icon = null, int depth = 20)
    {
        var bg = Sprite(parent, name, sprite, pos, size, color, depth);
        bg.boxCollider = true;
        var b = bg.gameObject.AddComponent<UIButton>();
        b.pressedScale = 0.94f;
        b.hoverScale = 1.04f;
        if (onClick != null) b.onClick.Add(onClick);
        if (icon != null) Sprite(bg.transform, name + " icon", icon, Vector2.Zero, size * 0.8f, Color.white, depth + 1);
        // The text is half the button's height, capped at 40: a height of 60 gives 30, and 100
        // gives 40. It takes depth + 2 to stay apart from an icon at depth + 1; an empty caption
        // makes no label.
        if (caption.Length > 0) Label(bg.transform, name + " caption", caption, Vector2.Zero, MathF.Min(40f, size.Y * 0.5f), Color.white, size.X, depth + 2);
        return b;
    }
}
