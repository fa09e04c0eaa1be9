using System.Numerics;
using System.Text;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.UI;

public enum UILabelAlignment { Left, Center, Right }

/// <summary>How a label's text relates to its rectangle.</summary>
public enum UILabelOverflow
{
    /// <summary>One line per line break; the rectangle takes the size of the text.</summary>
    ResizeFreely,

    /// <summary>Wraps within <see cref="UIWidget.width"/>; the height takes the size of the text.</summary>
    ResizeHeight,

    /// <summary>Wraps within the width (when <see cref="UILabel.multiLine"/>) and lowers the font size until the text fits the rectangle.</summary>
    ShrinkContent,

    /// <summary>Wraps within the width (when <see cref="UILabel.multiLine"/>); lines past the height and anything outside the rectangle are cut.</summary>
    ClampContent,
}

public enum UILabelEffect { None, Shadow, Outline }

/// <summary>
/// A text widget. Texts may carry inline colour markup: "[RRGGBBAA]" starts a colour, "[-]" returns to the one
/// before; the colour of each stretch is multiplied by the label's <see cref="UIWidget.color"/>. Lines are laid out
/// in local units (canvas pixels at scale 1) with the measuring of <see cref="UIText"/>; the block of lines sits in
/// the rectangle vertically by the pivot (top pivot: top, centre: middle) and each line by <see cref="alignment"/>.
/// </summary>
public class UILabel : UIWidget
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public readonly List<ColoredRun> runScratch = new();
        public readonly StringBuilder plainBuilder = new();
        public readonly List<int> runOfChar = new();
        public readonly List<(int start, int end)> lineScratch = new();
    }

    private static State S => Ragline.Engine.Core.EngineContext.Current.Get<State>();

    private readonly struct Segment
    {
        public readonly string text;
        public readonly float x;
        public readonly Color32 color;

        public Segment(string text, float x, Color32 color)
        {
            this.text = text;
            this.x = x;
            this.color = color;
        }
    }

    private readonly struct Line
    {
        public readonly int firstSegment;
        public readonly int segmentCount;
        public readonly float width;

        public Line(int firstSegment, int segmentCount, float width)
        {
            this.firstSegment = firstSegment;
            this.segmentCount = segmentCount;
            this.width = width;
        }
    }


    private readonly List<Segment> segments = new();
    private readonly List<Line> lines = new();
    private string textValue = "";

    // the inputs of the last layout
    private bool laidOut;
    private string laidText = "";
    private float laidSize, laidWidth, laidHeight, laidSpacing;
    private UILabelOverflow laidOverflow;
    private bool laidMultiLine, laidEncoding;
    private int laidVersion;

    private float printedFontSize;
    private Vector2 printedSizeValue;

    public float fontSize = 24f;

    public UILabelAlignment alignment = UILabelAlignment.Center;

    public UILabelOverflow overflow = UILabelOverflow.ResizeFreely;

    /// <summary>Whether shrink and clamp overflows wrap within the width (resize-height always wraps).</summary>
    public bool multiLine = true;

    /// <summary>Extra pixels between lines.</summary>
    public float spacingY;

    /// <summary>Whether colour markup is read (otherwise it is shown as typed).</summary>
    public bool supportEncoding = true;

    public UILabelEffect effectStyle;

    public Color effectColor = Color.black;

    /// <summary>Offset of the shadow or outline, in local units (x right, y up).</summary>
    public Vector2 effectDistance = new(1f, -1f);

    public string text
    {
        get => textValue;
        set => textValue = value ?? "";
    }

    /// <summary>The text with its markup removed.</summary>
    public string processedText => supportEncoding ? ColorMarkup.Strip(textValue) : textValue;

    /// <summary>Size of the laid-out text in local units.</summary>
    public Vector2 printedSize
    {
        get
        {
            UpdateLayout();
            return printedSizeValue;
        }
    }

    /// <summary>The font size the text is drawn at (smaller than <see cref="fontSize"/> when shrunk to fit).</summary>
    public float finalFontSize
    {
        get
        {
            UpdateLayout();
            return printedFontSize;
        }
    }

    /// <summary>The lines after wrapping, markup removed.</summary>
    public IReadOnlyList<string> printedLines
    {
        get
        {
            UpdateLayout();
            var result = new List<string>(lines.Count);
            foreach (var l in lines)
            {
                var sb = new StringBuilder();
                for (int i = 0; i < l.segmentCount; i++) sb.Append(segments[l.firstSegment + i].text);
                result.Add(sb.ToString());
            }
            return result;
        }
    }

    public override void MakePixelPerfect()
    {
        UpdateLayout();
        if (overflow == UILabelOverflow.ResizeFreely) return;
        width = MathF.Ceiling(printedSizeValue.X);
        height = MathF.Ceiling(printedSizeValue.Y);
    }

    /// <summary>Lays the text out again now (it happens by itself before drawing and measuring).</summary>
    public void ProcessText()
    {
        laidOut = false;
        UpdateLayout();
    }

    internal override void BeforePlacement() => UpdateLayout();

    protected internal override void OnDraw(in UIDrawArgs args)
    {
        UpdateLayout();
        if (lines.Count == 0 || args.color.a <= 0f) return;
        var g = args.graphics;
        float sx = MathF.Abs(args.scale.X), sy = MathF.Abs(args.scale.Y);
        float size = printedFontSize * sy;
        if (size <= 0.5f) return;
        bool clip = overflow == UILabelOverflow.ClampContent;
        if (clip) UITree.PushClip(args.rect);
        try
        {
            var effect = effectColor;
            var effectTint = new Color(effect.r, effect.g, effect.b, effect.a * args.color.a);
            var d = new Vector2(effectDistance.X * sx, -effectDistance.Y * sy);
            switch (effectStyle)
            {
                case UILabelEffect.Shadow:
                    DrawLines(g, args, d, effectTint, size, sx, sy, true);
                    break;
                case UILabelEffect.Outline:
                    DrawLines(g, args, new Vector2(d.X, d.Y), effectTint, size, sx, sy, true);
                    DrawLines(g, args, new Vector2(-d.X, d.Y), effectTint, size, sx, sy, true);
                    DrawLines(g, args, new Vector2(d.X, -d.Y), effectTint, size, sx, sy, true);
                    DrawLines(g, args, new Vector2(-d.X, -d.Y), effectTint, size, sx, sy, true);
                    break;
            }
            DrawLines(g, args, Vector2.Zero, args.color, size, sx, sy, false);
        }
        finally
        {
            if (clip) UITree.PopClip();
        }
    }

    private void DrawLines(IGraphics g, in UIDrawArgs args, Vector2 offset, Color tint, float size, float sx, float sy, bool flat)
    {
        var r = args.rect;
        float lineHeight = (printedFontSize + spacingY) * sy;
        float blockHeight = printedSizeValue.Y * sy;
        float top = r.y + (r.height - blockHeight) * (1f - pivot.Y);
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float lw = line.width * sx;
            float left = alignment switch
            {
                UILabelAlignment.Left => r.x,
                UILabelAlignment.Right => r.x + r.width - lw,
                _ => r.x + (r.width - lw) / 2f,
            };
            float y = top + li * lineHeight + offset.Y;
            for (int si = 0; si < line.segmentCount; si++)
            {
                var seg = segments[line.firstSegment + si];
                Color32 c = flat ? (Color32)tint : (Color32)((Color)seg.color * tint);
                if (c.a == 0) continue;
                g.Text(seg.text, new Vector2(left + seg.x * sx + offset.X, y), size, c);
            }
        }
    }

    private void UpdateLayout()
    {
        bool wraps = overflow == UILabelOverflow.ResizeHeight || (multiLine && overflow is UILabelOverflow.ShrinkContent or UILabelOverflow.ClampContent);
        bool widthMatters = overflow != UILabelOverflow.ResizeFreely;
        bool heightMatters = overflow is UILabelOverflow.ShrinkContent or UILabelOverflow.ClampContent;
        if (laidOut && laidVersion == UIText.version && ReferenceEquals(laidText, textValue) && laidSize == fontSize
            && laidOverflow == overflow && laidMultiLine == multiLine && laidEncoding == supportEncoding && laidSpacing == spacingY
            && (!widthMatters || laidWidth == width) && (!heightMatters || laidHeight == height))
        {
            ApplyAutoSize();
            return;
        }
        laidOut = true;
        laidVersion = UIText.version;
        laidText = textValue;
        laidSize = fontSize;
        laidOverflow = overflow;
        laidMultiLine = multiLine;
        laidEncoding = supportEncoding;
        laidSpacing = spacingY;
        laidWidth = width;
        laidHeight = height;

        // plain text plus the run each character belongs to
        S.runScratch.Clear();
        if (supportEncoding) ColorMarkup.Parse(textValue, new Color32(255, 255, 255), S.runScratch);
        else if (textValue.Length > 0) S.runScratch.Add(new ColoredRun(textValue, new Color32(255, 255, 255)));
        S.plainBuilder.Clear();
        S.runOfChar.Clear();
        for (int i = 0; i < S.runScratch.Count; i++)
        {
            S.plainBuilder.Append(S.runScratch[i].text);
            for (int k = 0; k < S.runScratch[i].text.Length; k++) S.runOfChar.Add(i);
        }
        string plain = S.plainBuilder.ToString();

        float size = MathF.Max(1f, fontSize);
        float wrapWidth = wraps ? MathF.Max(1f, width) : float.PositiveInfinity;
        Vector2 block = Wrap(plain, size, wrapWidth, spacingY);
        if (overflow == UILabelOverflow.ShrinkContent && !Fits(block))
        {
            // the largest size, in whole steps below the set one, at which the text fits: found by halving
            float full = size;
            int lo = 1, hi = Math.Max(1, (int)MathF.Floor(full - MathF.Min(full, 4f)));
            while (lo < hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(Wrap(plain, full - mid, wrapWidth, spacingY))) hi = mid;
                else lo = mid + 1;
            }
            size = MathF.Max(1f, full - lo);
            block = Wrap(plain, size, wrapWidth, spacingY);
        }
        int lineCount = S.lineScratch.Count;
        if (overflow == UILabelOverflow.ClampContent && lineCount > 1)
        {
            int fit = Math.Max(1, (int)MathF.Floor((height + spacingY + 0.01f) / (size + spacingY)));
            if (fit < lineCount)
            {
                S.lineScratch.RemoveRange(fit, lineCount - fit);
                lineCount = fit;
            }
        }
        printedFontSize = size;
        BuildSegments(plain, size);
        float maxWidth = 0f;
        foreach (var l in lines) maxWidth = MathF.Max(maxWidth, l.width);
        float h = lines.Count == 0 ? 0f : lines.Count * size + (lines.Count - 1) * spacingY;
        printedSizeValue = new Vector2(maxWidth, h);
        ApplyAutoSize();
    }

    /// <summary>The resizing overflows keep the rectangle the size of the text.</summary>
    private void ApplyAutoSize()
    {
        if (overflow == UILabelOverflow.ResizeFreely)
        {
            width = laidWidth = MathF.Ceiling(printedSizeValue.X);
            height = laidHeight = MathF.Ceiling(printedSizeValue.Y);
        }
        else if (overflow == UILabelOverflow.ResizeHeight)
        {
            height = laidHeight = MathF.Ceiling(printedSizeValue.Y);
        }
    }

    private bool Fits(Vector2 block) => block.X <= width + 0.01f && block.Y <= height + 0.01f;

    /// <summary>Breaks <paramref name="plain"/> into lines (into <see cref="S.lineScratch"/>) and returns the block's size.</summary>
    private static Vector2 Wrap(string plain, float size, float maxWidth, float spacing)
    {
        S.lineScratch.Clear();
        float widest = 0f;
        int ps = 0;
        while (ps <= plain.Length)
        {
            int pe = plain.IndexOf('\n', ps);
            if (pe < 0) pe = plain.Length;
            if (float.IsPositiveInfinity(maxWidth)) S.lineScratch.Add((ps, pe));
            else WrapParagraph(plain, ps, pe, size, maxWidth);
            ps = pe + 1;
            if (pe == plain.Length) break;
        }
        foreach (var (s, e) in S.lineScratch) widest = MathF.Max(widest, Width(plain, s, e, size));
        if (plain.Length == 0) S.lineScratch.Clear();
        int n = S.lineScratch.Count;
        return new Vector2(widest, n == 0 ? 0f : n * size + (n - 1) * spacing);
    }

    private static void WrapParagraph(string plain, int ps, int pe, float size, float maxWidth)
    {
        int lineStart = ps;
        int committed = ps;
        int i = ps;
        while (i < pe)
        {
            int j = i;
            while (j < pe && plain[j] == ' ') j++;
            while (j < pe && plain[j] != ' ') j++;
            if (Width(plain, lineStart, j, size) <= maxWidth)
            {
                committed = j;
                i = j;
                continue;
            }
            if (committed == lineStart)
            {
                // a single word wider than the line: break it between characters
                int k = lineStart + 1;
                while (k < j && Width(plain, lineStart, k + 1, size) <= maxWidth) k++;
                S.lineScratch.Add((lineStart, k));
                lineStart = committed = i = k;
                continue;
            }
            S.lineScratch.Add((lineStart, committed));
            lineStart = committed;
            while (lineStart < pe && plain[lineStart] == ' ') lineStart++;
            committed = i = lineStart;
        }
        if (lineStart < pe || lineStart == ps) S.lineScratch.Add((lineStart, pe));
    }

    private static float Width(string plain, int start, int end, float size)
    {
        while (end > start && plain[end - 1] == ' ') end--;
        if (end <= start) return 0f;
        return UIText.Measure(plain.Substring(start, end - start), size).X;
    }

    private void BuildSegments(string plain, float size)
    {
        segments.Clear();
        lines.Clear();
        foreach (var (start, rawEnd) in S.lineScratch)
        {
            int end = rawEnd;
            while (end > start && plain[end - 1] == ' ') end--;
            int first = segments.Count;
            float x = 0f;
            int s = start;
            while (s < end)
            {
                int run = S.runOfChar[s];
                int e = s + 1;
                while (e < end && S.runOfChar[e] == run) e++;
                string piece = plain.Substring(s, e - s);
                segments.Add(new Segment(piece, x, S.runScratch[run].color));
                x += UIText.Measure(piece, size).X;
                s = e;
            }
            lines.Add(new Line(first, segments.Count - first, x));
        }
    }
}
