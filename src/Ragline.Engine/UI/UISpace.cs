using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Engine.UI;

/// <summary>
/// Where a UI node sits on the canvas: its origin in canvas pixels (origin at the canvas centre, y up),
/// its accumulated scale and its accumulated rotation about the canvas normal (degrees, counter-clockwise).
/// </summary>
internal readonly struct UISpace
{
    public readonly Vector2 position;
    public readonly Vector2 scale;
    public readonly float rotation;

    public UISpace(Vector2 position, Vector2 scale, float rotation)
    {
        this.position = position;
        this.scale = scale;
        this.rotation = rotation;
    }

    public static UISpace Identity => new(Vector2.Zero, Vector2.One, 0f);

    /// <summary>The space of <paramref name="t"/>, a child of the node whose space this is; a <see cref="UIAnchor"/> on it applies the UI scale.</summary>
    public UISpace Child(Transform t)
    {
        var plain = ChildUnanchored(t);
        var anchor = t.gameObject.GetComponent<UIAnchor>();
        return anchor != null && anchor.enabled ? anchor.Place(plain) : plain;
    }

    /// <summary>The space of <paramref name="t"/> as built, before any UI scale.</summary>
    public UISpace ChildUnanchored(Transform t)
    {
        var lp = t.localPosition;
        var ls = t.localScale;
        var q = t.localRotation;
        float localAngle = q.Z == 0f ? 0f : 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        return new UISpace(Apply(new Vector2(lp.X, lp.Y)), scale * new Vector2(ls.X, ls.Y), rotation + localAngle);
    }

    /// <summary>Maps a point of this node's local space to the canvas.</summary>
    public Vector2 Apply(Vector2 local)
    {
        var v = local * scale;
        if (rotation != 0f)
        {
            float r = rotation * (MathF.PI / 180f);
            float c = MathF.Cos(r), s = MathF.Sin(r);
            v = new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
        }
        return position + v;
    }

    /// <summary>Maps a canvas point back into this node's local space.</summary>
    public Vector2 Inverse(Vector2 canvas)
    {
        var v = canvas - position;
        if (rotation != 0f)
        {
            float r = -rotation * (MathF.PI / 180f);
            float c = MathF.Cos(r), s = MathF.Sin(r);
            v = new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
        }
        return new Vector2(scale.X == 0f ? 0f : v.X / scale.X, scale.Y == 0f ? 0f : v.Y / scale.Y);
    }

    public UISpace Scaled(float factor) => factor == 1f ? this : new UISpace(position, scale * factor, rotation);

    /// <summary>The space of <paramref name="t"/> found by walking up to its canvas root (whose own transform does not count).</summary>
    public static UISpace Of(Transform t)
    {
        if (t.parent == null || t.gameObject.GetComponent<UIRoot>() != null) return Identity;
        return Of(t.parent).Child(t);
    }

    /// <summary>The space of <paramref name="t"/> at its place but without its own scale and rotation, and no UI scale on it.</summary>
    public static UISpace AtRest(Transform t)
    {
        if (t.parent == null || t.gameObject.GetComponent<UIRoot>() != null) return Identity;
        var parent = Of(t.parent);
        var lp = t.localPosition;
        return new UISpace(parent.Apply(new Vector2(lp.X, lp.Y)), parent.scale, parent.rotation);
    }

    /// <summary>The space of <paramref name="t"/> relative to its ancestor <paramref name="ancestor"/> (whose local space is the identity).</summary>
    public static UISpace Relative(Transform t, Transform ancestor)
    {
        if (t == ancestor || t.parent == null) return Identity;
        return Relative(t.parent, ancestor).Child(t);
    }
}
