using Ragline.Engine.Core;

namespace Ragline.Engine.UI;

/// <summary>
/// Fades the alpha of the widget on its object (or of the panel there, when there is no widget) from
/// <see cref="from"/> to <see cref="to"/>. With neither, the value is only kept.
/// </summary>
public sealed class TweenAlpha : UITweener
{
    private float kept = 1f;

    public float from = 1f;

    public float to = 1f;

    public float value
    {
        get
        {
            var w = GetComponent<UIWidget>();
            if (w != null) return w.alpha;
            var p = GetComponent<UIPanel>();
            return p != null ? p.alpha : kept;
        }
        set
        {
            kept = value;
            var w = GetComponent<UIWidget>();
            if (w != null)
            {
                w.alpha = value;
                return;
            }
            var p = GetComponent<UIPanel>();
            if (p != null) p.alpha = value;
        }
    }

    public void SetStartToCurrentValue() => from = value;

    public void SetEndToCurrentValue() => to = value;

    protected override void OnUpdate(float f, bool isFinished) => value = from + (to - from) * f;

    /// <summary>Fades <paramref name="go"/> from its current alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds.</summary>
    public static TweenAlpha Begin(GameObject go, float duration, float alpha)
    {
        var tw = Begin<TweenAlpha>(go, duration);
        tw.from = tw.value;
        tw.to = alpha;
        if (duration <= 0f)
        {
            tw.Sample(1f, true);
            tw.enabled = false;
        }
        return tw;
    }
}
