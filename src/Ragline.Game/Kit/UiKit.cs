using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;

namespace Ragline.Kit;

/// <summary>Small builders for the screens' widgets (positions in canvas pixels, centre origin, y up).</summary>
public static class UiKit
{
    public static GameObject Group(Transform parent, string name, Vector2 pos = default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(pos, 0f);
        return go;
    }

    /// <summary>A label centred on <paramref name="pos"/> that takes the size of its text, with a soft shadow.</summary>
    public static UILabel Label(Transform parent, string name, string text, Vector2 pos, float size, Color color, float width = 600f, int depth = 10)
    {
        var go = Group(parent, name, pos);
        var l = go.AddComponent<UILabel>();
        l.text = text;
        l.fontSize = size;
        l.color = color;
        l.width = width;
        l.height = size * 1.3f;
        l.depth = depth;
        l.effectStyle = UILabelEffect.Shadow;
        l.effectColor = new Color(0f, 0f, 0f, 0.6f);
        l.effectDistance = new Vector2(2f, -2f);
        // a text of the strings table follows the language, shrinking where a translation is longer than its box
        if (UILocalize.Attach(l, text) && l.overflow == UILabelOverflow.ResizeFreely)
        {
            l.overflow = UILabelOverflow.ShrinkContent;
            l.multiLine = false;
        }
        return l;
    }

    /// <summary>
    /// A label whose text starts at <paramref name="pos"/> (left-aligned, vertically centred). A text of the strings
    /// table shrinks to <paramref name="width"/>: give the room up to whatever comes next on its right.
    /// </summary>
    public static UILabel LabelLeft(Transform parent, string name, string text, Vector2 pos, float size, Color color, int depth = 10, float width = 600f)
    {
        var l = Label(parent, name, text, pos, size, color, width, depth);
        l.pivot = new Vector2(0f, 0.5f);
        l.alignment = UILabelAlignment.Left;
        return l;
    }

    /// <summary>A label whose text ends at <paramref name="pos"/> (right-aligned, vertically centred).</summary>
    public static UILabel LabelRight(Transform parent, string name, string text, Vector2 pos, float size, Color color, int depth = 10)
    {
        var l = Label(parent, name, text, pos, size, color, 600f, depth);
        l.pivot = new Vector2(1f, 0.5f);
        l.alignment = UILabelAlignment.Right;
        return l;
    }

    /// <summary>A label of fixed width that shrinks its font until the text fits (one line).</summary>
    public static UILabel LabelFit(Transform parent, string name, string text, Vector2 pos, float size, Color color, float width, int depth = 10)
    {
        var l = Label(parent, name, text, pos, size, color, width, depth);
        l.overflow = UILabelOverflow.ShrinkContent;
        l.multiLine = false;
        l.width = width;
        l.height = size * 1.25f;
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
    /// Makes <paramref name="root"/> a pressable card: its own frame sprite (which takes the pointer), a button that
    /// grows a little under the pointer and shrinks when pressed, and a place in the keyboard and pad navigation.
    /// Returns the frame.
    /// </summary>
    public static UISprite PressableCard(GameObject root, string frameSprite, Vector2 size, Action onClick)
    {
        var frame = root.AddComponent<UISprite>();
        frame.spriteName = frameSprite;
        frame.SetDimensions(size.X, size.Y);
        frame.color = Color.white;
        frame.depth = 10;
        frame.boxCollider = true;
        var button = root.AddComponent<UIButton>();
        button.hoverScale = 1.04f;
        button.pressedScale = 0.96f;
        button.onClick.Add(onClick);
        root.AddComponent<UIKeyNavigation>();
        return frame;
    }

    /// <summary>A rounded panel of the theme.</summary>
    public static UISprite Card(Transform parent, string name, Vector2 pos, Vector2 size, int depth = 0) =>
        Sprite(parent, name, "ui_panel", pos, size, UiTheme.Panel.WithAlpha(0.96f), depth);

    /// <summary>A full-canvas shade that also catches the pointer, so nothing beneath it can be pressed or focused.</summary>
    public static UISprite Blocker(Transform parent, string name, float alpha = 0.78f, int depth = 0)
    {
        var s = Sprite(parent, name, "ui_shade", Vector2.Zero, UIRoot.CanvasSize, Color.white.WithAlpha(alpha), depth);
        s.boxCollider = true;
        return s;
    }

    public static UISprite FilledBar(Transform parent, string name, Vector2 pos, Vector2 size, Color fill, int depth = 0)
    {
        Sprite(parent, name + " back", "bar_back", pos, size, Color.white, depth);
        var bar = Sprite(parent, name, "bar_fill", pos, size - new Vector2(6f, 6f), fill, depth + 1);
        bar.type = UISpriteType.Filled;
        bar.fillDirection = UIFillDirection.Horizontal;
        bar.fillAmount = 1f;
        return bar;
    }

    /// <summary>
    /// A themed button: a raised rounded face in <paramref name="color"/> with a caption, an icon, or an icon before
    /// the caption. It presses with the mouse and, unless <paramref name="keyboard"/> is false, with the keyboard and pad.
    /// </summary>
    public static UIButton Button(Transform parent, string name, string caption, Vector2 pos, Vector2 size, Color color, Action? onClick,
        string sprite = "ui_button", string? icon = null, int depth = 20, bool keyboard = true)
    {
        var bg = Sprite(parent, name, sprite, pos, size, color, depth);
        bg.boxCollider = true;
        var b = bg.gameObject.AddComponent<UIButton>();
        b.pressedScale = 0.94f;
        b.hoverScale = 1.05f;
        b.hoverColor = new Color(1.08f, 1.08f, 1.08f);
        b.disabledColor = new Color(0.55f, 0.55f, 0.6f);
        if (onClick != null) b.onClick.Add(onClick);
        if (keyboard) bg.gameObject.AddComponent<UIKeyNavigation>();
        float textSize = CaptionSize(size.Y);
        float lift = sprite == "ui_button" ? 2.5f : 0f;
        if (icon != null && caption.Length > 0)
        {
            float iconSize = size.Y * 0.56f;
            var text = Label(bg.transform, name + " caption", caption, Vector2.Zero, textSize, Color.white, size.X, depth + 2);
            var iconSprite = Sprite(bg.transform, name + " icon", icon, new Vector2(0f, lift), new Vector2(iconSize, iconSize), Color.white, depth + 1);
            text.pivot = new Vector2(0f, 0.5f);
            var layout = bg.gameObject.AddComponent<IconCaptionLayout>();
            (layout.caption, layout.icon, layout.lift, layout.buttonWidth) = (text, iconSprite, lift, size.X);
            layout.Arrange();
        }
        else if (icon != null)
        {
            float iconSize = MathF.Min(size.X, size.Y) * 0.62f;
            Sprite(bg.transform, name + " icon", icon, new Vector2(0f, lift), new Vector2(iconSize, iconSize), Color.white, depth + 1);
        }
        else if (caption.Length > 0)
        {
            Label(bg.transform, name + " caption", caption, new Vector2(0f, lift), textSize, Color.white, size.X, depth + 2);
        }
        return b;
    }

    /// <summary>
    /// Gives a button made by <see cref="Button"/> with an icon and a caption a new caption and icon, keeping the
    /// pair centred on its face.
    /// </summary>
    public static void Relabel(UIButton b, string caption, string icon)
    {
        var text = Caption(b);
        UISprite? iconSprite = null;
        foreach (var s in b.GetComponentsInChildren<UISprite>(true))
        {
            if (s.gameObject != b.gameObject && s.gameObject.name.EndsWith(" icon", StringComparison.Ordinal)) iconSprite = s;
        }
        if (text == null || iconSprite == null) return;
        text.text = caption;
        iconSprite.spriteName = icon;
        if (b.GetComponent<IconCaptionLayout>() is { } layout)
        {
            layout.Arrange();
            return;
        }
        float iconSize = iconSprite.width;
        float block = iconSize + 10f + UIText.Measure(caption, text.fontSize).X;
        var ip = iconSprite.transform.localPosition;
        iconSprite.transform.localPosition = new Vector3(-block / 2f + iconSize / 2f, ip.Y, 0f);
        var tp = text.transform.localPosition;
        text.transform.localPosition = new Vector3(-block / 2f + iconSize + 10f, tp.Y, 0f);
    }

    /// <summary>The caption size that suits a button of <paramref name="height"/>: one of the loaded font sizes.</summary>
    public static float CaptionSize(float height) => height >= 90f ? UiTheme.Heading : height >= 60f ? UiTheme.Body : UiTheme.Small;

    /// <summary>The caption label of a button made by <see cref="Button"/>, or null.</summary>
    public static UILabel? Caption(UIButton b)
    {
        foreach (var l in b.GetComponentsInChildren<UILabel>(true)) return l;
        return null;
    }

    /// <summary>A scale tween for a dialog's pop-in (played on each show; real time, so it also runs while paused).</summary>
    public static TweenScale PopIn(GameObject go, float duration = 0.22f)
    {
        var tw = go.AddComponent<TweenScale>();
        tw.from = new Vector3(0.82f, 0.82f, 1f);
        tw.to = Vector3.One;
        tw.duration = duration;
        tw.method = UITweenMethod.EaseOut;
        tw.ignoreTimeScale = true;
        tw.enabled = false;
        return tw;
    }

    /// <summary>A slide from <paramref name="offset"/> below (or beside) the object's resting place.</summary>
    public static TweenPosition SlideIn(GameObject go, Vector2 offset, float duration = 0.35f, float delay = 0f)
    {
        var tw = go.AddComponent<TweenPosition>();
        var rest = go.transform.localPosition;
        tw.from = rest + new Vector3(offset, 0f);
        tw.to = rest;
        tw.duration = duration;
        tw.delay = delay;
        tw.method = UITweenMethod.EaseOut;
        tw.ignoreTimeScale = true;
        tw.enabled = false;
        return tw;
    }
}

/// <summary>
/// Keeps an icon and its caption centred together on a button as the caption changes (another language): the pair
/// is laid out again whenever the text differs from the one it was laid out for, the caption shrinking to the room
/// the button has beside the icon.
/// </summary>
public sealed class IconCaptionLayout : MonoBehaviour
{
    public const float Gap = 10f;
    public const float Padding = 14f;

    public UILabel caption = null!;
    public UISprite icon = null!;
    public float lift;
    public float buttonWidth;
    private string? laidOut;

    protected override void LateUpdate()
    {
        if (caption.text != laidOut) Arrange();
    }

    public void Arrange()
    {
        laidOut = caption.text;
        float iconSize = icon.width;
        float room = MathF.Max(10f, buttonWidth - iconSize - Gap - 2f * Padding);
        caption.alignment = UILabelAlignment.Left;
        if (caption.overflow == UILabelOverflow.ShrinkContent) caption.width = room;
        // the text as it will print: a longer caption shrinks to the room beside the icon
        float textWidth = MathF.Min(room, caption.printedSize.X);
        float block = iconSize + Gap + textWidth;
        icon.transform.localPosition = new Vector3(-block / 2f + iconSize / 2f, lift, 0f);
        caption.transform.localPosition = new Vector3(-block / 2f + iconSize + Gap, lift, 0f);
    }
}
