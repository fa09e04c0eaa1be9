using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Engine.UI;

/// <summary>Scales a transform's local scale from <see cref="from"/> to <see cref="to"/>.</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.One;

    public Vector3 to = Vector3.One;

    public Vector3 value
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    public void SetStartToCurrentValue() => from = value;

    public void SetEndToCurrentValue() => to = value;

    protected override void OnUpdate(float f, bool isFinished) => value = from + (to - from) * f;

    /// <summary>Tweens <paramref name="go"/> from its current scale to <paramref name="scale"/> over <paramref name="duration"/> seconds.</summary>
    public static TweenScale Begin(GameObject go, float duration, Vector3 scale)
    {
        var tw = Begin<TweenScale>(go, duration);
        tw.from = tw.value;
        tw.to = scale;
        if (duration <= 0f)
        {
            tw.Sample(1f, true);
            tw.enabled = false;
        }
        return tw;
    }
}
