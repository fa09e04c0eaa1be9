using System.Numerics;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.UI;

/// <summary>What a widget needs to draw itself this frame, already resolved from its place in the tree.</summary>
public readonly struct UIDrawArgs
{
    internal UIDrawArgs(IGraphics graphics, Rect rect, Vector2 scale, float rotation, Color color, Vector2 pivotPoint)
    {
        this.graphics = graphics;
        this.rect = rect;
        this.scale = scale;
        this.rotation = rotation;
        this.color = color;
        this.pivotPoint = pivotPoint;
    }

    public readonly IGraphics graphics;

    /// <summary>The widget's rectangle in canvas pixels (top-left origin, y down), scale applied.</summary>
    public readonly Rect rect;

    /// <summary>Accumulated scale (signed: a negative axis means mirrored).</summary>
    public readonly Vector2 scale;

    /// <summary>Accumulated rotation, clockwise degrees as <see cref="IGraphics"/> takes them.</summary>
    public readonly float rotation;

    /// <summary>The widget's colour with every inherited alpha and tint multiplied in.</summary>
    public readonly Color color;

    /// <summary>The widget's origin (its transform's position) in canvas pixels, y down.</summary>
    public readonly Vector2 pivotPoint;

    public float alpha => color.a;
}
