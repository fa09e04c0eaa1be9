using System.Numerics;

namespace Ragline.Engine.Rendering;

/// <summary>
/// A polyline through <see cref="positionCount"/> points, drawn with a width in world units that runs from
/// <see cref="startWidth"/> to <see cref="endWidth"/> and a colour that runs from <see cref="startColor"/> to
/// <see cref="endColor"/> along its length. Points are world positions, or positions local to the transform when
/// <see cref="useWorldSpace"/> is false. Joints and ends are square unless <see cref="numCornerVertices"/> or
/// <see cref="numCapVertices"/> ask for round ones.
/// </summary>
public class LineRenderer : Renderer
{
    private Vector3[] points = new Vector3[2];
    private int count = 2;
    private Vector2[] screen = new Vector2[2];
    private float[] along = new float[2];

    public bool useWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop { get; set; }

    public float startWidth { get; set; } = 0.1f;

    public float endWidth { get; set; } = 0.1f;

    public float widthMultiplier { get; set; } = 1f;

    /// <summary>Sets both widths.</summary>
    public float width
    {
        get => startWidth;
        set => startWidth = endWidth = value;
    }

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white;

    /// <summary>Sets both colours.</summary>
    public Color color
    {
        get => startColor;
        set => startColor = endColor = value;
    }

    /// <summary>0 for square joints; more rounds them.</summary>
    public int numCornerVertices { get; set; }

    /// <summary>0 for square ends; more rounds them.</summary>
    public int numCapVertices { get; set; }

    /// <summary>Number of points; growing keeps the existing points and adds points at the origin.</summary>
    public int positionCount
    {
        get => count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a line cannot have a negative number of points");
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            for (int i = count; i < value; i++) points[i] = Vector3.Zero;
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {count} points");
        points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {count} points");
        return points[index];
    }

    /// <summary>Replaces all points (and the count) with <paramref name="positions"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>Copies the points into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        int n = Math.Min(count, destination.Length);
        points.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    public override void Draw(IGraphics g, Camera cam)
    {
        if (count < 2) return;
        int n = loop ? count + 1 : count;
        if (screen.Length < n)
        {
            screen = new Vector2[n * 2];
            along = new float[n * 2];
        }
        var tr = useWorldSpace ? null : transform;
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = points[i % count];
            screen[i] = cam.WorldToCanvas(tr == null ? p : tr.TransformPoint(p));
            if (i > 0) total += Vector2.Distance(screen[i - 1], screen[i]);
            along[i] = total;
        }
        float ppu = cam.PixelsPerUnit * widthMultiplier;
        float w0 = startWidth * ppu, w1 = endWidth * ppu;
        Color c0 = startColor, c1 = endColor;
        bool uniform = w0 == w1 && c0 == c1;
        float inv = total > 0f ? 1f / total : 0f;

        for (int i = 0; i + 1 < n; i++)
        {
            var a = screen[i];
            var b = screen[i + 1];
            if (uniform)
            {
                g.Line(a, b, w0, c0);
                continue;
            }
            // a width or colour that changes along the line is drawn in short pieces
            float len = Vector2.Distance(a, b);
            int pieces = Math.Clamp((int)MathF.Ceiling(len / 24f), 1, 16);
            for (int k = 0; k < pieces; k++)
            {
                float f0 = (float)k / pieces, f1 = (float)(k + 1) / pieces;
                float t = (along[i] + len * (f0 + f1) * 0.5f) * inv;
                g.Line(Vector2.Lerp(a, b, f0), Vector2.Lerp(a, b, f1), w0 + (w1 - w0) * t, Color.Lerp(c0, c1, t));
            }
        }

        if (numCornerVertices > 0)
        {
            // with a loop the first point is a joint too (the last screen point repeats it)
            for (int i = loop ? 0 : 1; i <= n - 2; i++)
            {
                float t = along[i] * inv;
                g.Circle(screen[i], (w0 + (w1 - w0) * t) * 0.5f, Color.Lerp(c0, c1, t));
            }
        }
        if (numCapVertices > 0 && !loop)
        {
            g.Circle(screen[0], w0 * 0.5f, c0);
            g.Circle(screen[n - 1], w1 * 0.5f, c1);
        }
    }
}
