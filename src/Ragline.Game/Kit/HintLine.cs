using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;

namespace Ragline.Kit;

/// <summary>One piece of a <see cref="HintLine"/>: a run of text, or the drawn glyph of a pad binding.</summary>
public readonly record struct HintPart(string? text, InputBinding glyph)
{
    public static HintPart Text(string text) => new(text, default);

    public static HintPart Glyph(InputBinding binding) => new(null, binding);
}

/// <summary>
/// A line of text with pad buttons drawn in it ("Jump  (A)", "(Start) / (Back) to resume"), laid over a label and
/// drawn in its place: same box, size, colour, alignment and shadow. It shrinks as a whole when it is wider than
/// the box, as the label would.
/// </summary>
public sealed class HintLine : UIWidget
{
    /// <summary>A glyph is this much taller than the text's size, so the letter on a face button reads at the text's size.</summary>
    public const float GlyphScale = 1.15f;

    public readonly List<HintPart> parts = new();
    public float fontSize = 24f;
    public UILabelAlignment alignment = UILabelAlignment.Center;

    /// <summary>Space after each glyph and on either side of a text beside one.</summary>
    private float Gap => fontSize * 0.2f;

    /// <summary>A line laid over <paramref name="label"/>, taking its look; hidden until it has parts to show.</summary>
    public static HintLine Over(UILabel label)
    {
        var go = new GameObject(label.gameObject.name + " glyphs", label.transform);
        var line = go.AddComponent<HintLine>();
        line.width = label.width;
        line.height = label.height;
        line.pivot = label.pivot;
        line.depth = label.depth + 1;
        line.fontSize = label.fontSize;
        line.color = label.color;
        line.alignment = label.alignment;
        return line;
    }

    /// <summary>The line's natural width at its font size.</summary>
    public float NaturalWidth
    {
        get
        {
            float w = 0f;
            for (int i = 0; i < parts.Count; i++)
            {
                var p = parts[i];
                w += p.text != null ? UIText.Measure(p.text, fontSize).X : PadGlyphs.Width(p.glyph, fontSize * GlyphScale);
                if (i < parts.Count - 1) w += Gap;
            }
            return w;
        }
    }

    protected override void OnDraw(in UIDrawArgs args)
    {
        if (parts.Count == 0) return;
        var g = args.graphics;
        var r = args.rect;
        float s = MathF.Abs(args.scale.Y);
        float natural = NaturalWidth * MathF.Abs(args.scale.X);
        // wider than the box: everything shrinks together
        float fit = natural > r.width && natural > 0f ? r.width / natural : 1f;
        float size = fontSize * s * fit, gap = Gap * s * fit, total = natural * fit;
        float x = alignment switch
        {
            UILabelAlignment.Left => r.x,
            UILabelAlignment.Right => r.x + r.width - total,
            _ => r.center.X - total / 2f,
        };
        float middle = r.center.Y;
        Color32 text = args.color;
        Color32 shadow = new Color(0f, 0f, 0f, 0.6f * args.alpha);
        foreach (var p in parts)
        {
            if (p.text != null)
            {
                var m = g.MeasureText(p.text, size);
                var at = new Vector2(x, middle - m.Y / 2f);
                g.Text(p.text, at + new Vector2(2f, 2f) * s, size, shadow);
                g.Text(p.text, at, size, text);
                x += m.X + gap;
            }
            else
            {
                PadGlyphs.Draw(g, p.glyph, x, middle, size * GlyphScale, args.alpha);
                x += PadGlyphs.Width(p.glyph, size * GlyphScale) + gap;
            }
        }
    }
}
