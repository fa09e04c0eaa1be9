using System.Numerics;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.UI;

public enum UISpriteType { Simple, Filled }

public enum UIFillDirection { Horizontal, Vertical, Radial360 }

public enum UISpriteFlip { Nothing, Horizontally, Vertically, Both }

/// <summary>
/// A picture from the <see cref="SpriteLibrary"/>, chosen by name and stretched over the widget's rectangle,
/// tinted by its colour. A filled sprite shows only part of itself: the left part (horizontal; the right part when
/// inverted), the bottom part (vertical; the top when inverted) or a clockwise sector from twelve o'clock
/// (radial; anticlockwise when inverted), by <see cref="fillAmount"/>. An empty name draws nothing.
/// </summary>
public class UISprite : UIWidget
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public readonly Dictionary<string, Vector2> nativeSizes = new(StringComparer.Ordinal);
        public readonly MirroredGraphics mirror = new();
    }

    private static State S => Ragline.Engine.Core.EngineContext.Current.Get<State>();

    private float fill = 1f;

    public string spriteName = "";

    public UISpriteType type;

    public UIFillDirection fillDirection;

    public bool invert;

    public UISpriteFlip flip;

    /// <summary>The shown part of a filled sprite, kept within [0, 1].</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Tells the UI the natural size of a picture, used by <see cref="MakePixelPerfect"/>.</summary>
    public static void RegisterNativeSize(string name, Vector2 size) => S.nativeSizes[name] = size;

    public static bool TryGetNativeSize(string name, out Vector2 size) => S.nativeSizes.TryGetValue(name, out size);

    /// <summary>Sets the widget's size to the picture's natural size, when the picture has one.</summary>
    public override void MakePixelPerfect()
    {
        if (TryGetNativeSize(spriteName, out var s)) SetDimensions(s.X, s.Y);
    }

    protected internal override void OnDraw(in UIDrawArgs args)
    {
        if (string.IsNullOrEmpty(spriteName)) return;
        Color32 tint = args.color;
        if (tint.a == 0) return;
        var r = args.rect;
        if (type == UISpriteType.Filled && fill < 1f)
        {
            if (fill <= 0f) return;
            if (fillDirection == UIFillDirection.Radial360)
            {
                DrawRadial(args.graphics, r, tint);
                return;
            }
            UITree.PushClip(FilledPart(r));
            try
            {
                DrawPicture(args, tint);
            }
            finally
            {
                UITree.PopClip();
            }
            return;
        }
        DrawPicture(args, tint);
    }

    /// <summary>The part of <paramref name="r"/> (canvas pixels, y down) a horizontal or vertical fill leaves visible.</summary>
    internal Rect FilledPart(Rect r)
    {
        if (fillDirection == UIFillDirection.Horizontal)
        {
            float w = r.width * fill;
            return invert ? new Rect(r.x + r.width - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
        }
        float h = r.height * fill;
        return invert ? new Rect(r.x, r.y, r.width, h) : new Rect(r.x, r.y + r.height - h, r.width, h);
    }

    private void DrawRadial(IGraphics g, Rect r, Color32 tint)
    {
        // a sector wide enough to cover the rectangle, cut to it: the fill sweeps the whole picture area
        float radius = 0.5f * MathF.Sqrt(r.width * r.width + r.height * r.height);
        float sweep = 360f * fill;
        float start = invert ? -90f - sweep : -90f;
        UITree.PushClip(r);
        try
        {
            g.Sector(r.center, radius, start, start + sweep, tint);
        }
        finally
        {
            UITree.PopClip();
        }
    }

    private void DrawPicture(in UIDrawArgs args, Color32 tint)
    {
        bool fx = (flip is UISpriteFlip.Horizontally or UISpriteFlip.Both) ^ (args.scale.X < 0f);
        bool fy = (flip is UISpriteFlip.Vertically or UISpriteFlip.Both) ^ (args.scale.Y < 0f);
        var g = args.graphics;
        if (fx || fy) g = S.mirror.Set(args.graphics, args.rect.center, fx, fy);
        SpriteLibrary.Draw(spriteName, g, args.rect, tint, args.rotation);
    }
}
