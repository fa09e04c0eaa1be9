using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Engine.UI;

/// <summary>
/// Moves a transform's local position (or, with <see cref="worldSpace"/>, its world position) from
/// <see cref="from"/> to <see cref="to"/>. Works on any object: canvas pixels under a canvas, world units elsewhere.
/// </summary>
public sealed class TweenPosition : UITweener
{
    public Vector3 from;

    public Vector3 to;

    public bool worldSpace;

    public Vector3 value
    {
        get => worldSpace ? transform.position : transform.localPosition;
        set
        {
            if (worldSpace) transform.position = value;
            else transform.localPosition = value;
        }
    }

    public void SetStartToCurrentValue() => from = value;

    public void SetEndToCurrentValue() => to = value;

    protected override void OnUpdate(float f, bool isFinished) => value = from + (to - from) * f;

    /// <summary>Tweens <paramref name="go"/> from where it is to the local position <paramref name="pos"/> over <paramref name="duration"/> seconds.</summary>
    public static TweenPosition Begin(GameObject go, float duration, Vector3 pos) => Begin(go, duration, pos, false);

    public static TweenPosition Begin(GameObject go, float duration, Vector3 pos, bool worldSpace)
    {
        var tw = Begin<TweenPosition>(go, duration);
        tw.worldSpace = worldSpace;
        tw.from = tw.value;
        tw.to = pos;
        if (duration <= 0f)
        {
            tw.Sample(1f, true);
            tw.enabled = false;
        }
        return tw;
    }
}
