using Ragline.Engine.Core;

namespace Ragline.Engine.UI;

public enum UITweenStyle
{
    /// <summary>Plays from one end to the other, then stops and reports it has finished.</summary>
    Once,

    /// <summary>Starts over from the beginning each time it reaches the end.</summary>
    Loop,

    /// <summary>Turns round at each end, forever.</summary>
    PingPong,
}

public enum UITweenMethod { Linear, EaseIn, EaseOut, EaseInOut, BounceIn, BounceOut }

public enum UITweenDirection { Reverse = -1, Forward = 1 }

/// <summary>
/// Base of the tweens: animates a value from <see cref="UITweener"/>'s start to its end over
/// <see cref="duration"/> seconds after a <see cref="delay"/>, in game time or, with <see cref="ignoreTimeScale"/>
/// (the default), in real time so it also runs while the game is paused. The tween runs while the component is
/// enabled: one created enabled starts playing on its first frame; <see cref="PlayForward"/> and
/// <see cref="PlayReverse"/> enable it; a tween of style <see cref="UITweenStyle.Once"/> disables itself at the end,
/// after sampling the end value exactly, and then calls <see cref="onFinished"/> once.
/// </summary>
public abstract class UITweener : MonoBehaviour
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public UITweener? current;
    }

    private static State S => EngineContext.Current.Get<State>();

    // within this of an end, the tween counts as arrived, so a whole number of frames lands exactly
    private const float EndTolerance = 1e-4f;

    private float factor;
    private int dir = 1;
    private bool startedPlaying;
    private float delayLeft;

    public UITweenMethod method = UITweenMethod.Linear;

    /// <summary>Optional shaping applied after <see cref="method"/>: maps the eased 0..1 progress to the value's 0..1.</summary>
    public Func<float, float>? animationCurve;

    public UITweenStyle style = UITweenStyle.Once;

    /// <summary>Seconds to wait after the tween starts (or is reset) before it moves.</summary>
    public float delay;

    public float duration = 1f;

    public bool ignoreTimeScale = true;

    /// <summary>Called each time a <see cref="UITweenStyle.Once"/> tween reaches its end.</summary>
    public readonly List<Action> onFinished = new();

    /// <summary>The tween whose finish callbacks are running right now.</summary>
    public static UITweener? current { get => S.current; private set => S.current = value; }

    /// <summary>Progress from 0 (start) to 1 (end), before easing.</summary>
    public float tweenFactor
    {
        get => factor;
        set => factor = MathUtil.Clamp01(value);
    }

    public UITweenDirection direction => dir > 0 ? UITweenDirection.Forward : UITweenDirection.Reverse;

    /// <summary>Progress per second, signed by direction.</summary>
    public float amountPerDelta => (duration > 0f ? 1f / duration : 1000f) * dir;

    /// <summary>Replaces the finish callbacks with <paramref name="callback"/>.</summary>
    public void SetOnFinished(Action callback)
    {
        onFinished.Clear();
        onFinished.Add(callback);
    }

    public void AddOnFinished(Action callback) => onFinished.Add(callback);

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    /// <summary>Plays towards the end (forward) or the start from wherever the tween is now.</summary>
    public void Play(bool forward)
    {
        dir = forward ? 1 : -1;
        enabled = true;
    }

    /// <summary>Turns the tween round and plays it.</summary>
    public void Toggle() => Play(dir < 0);

    /// <summary>Jumps to the beginning of the current direction (the start when playing forward) and shows that value; the delay applies again.</summary>
    public void ResetToBeginning()
    {
        startedPlaying = false;
        factor = dir < 0 ? 1f : 0f;
        Sample(factor, false);
    }

    /// <summary>Shows the value at progress <paramref name="f"/> (0..1) through the easing.</summary>
    public void Sample(float f, bool isFinished = false)
    {
        f = MathUtil.Clamp01(f);
        float v = Ease(method, f);
        if (animationCurve != null) v = animationCurve(v);
        OnUpdate(v, isFinished);
    }

    /// <summary>Applies the value at eased progress <paramref name="f"/> (0 = start value, 1 = end value).</summary>
    protected abstract void OnUpdate(float f, bool isFinished);

    protected internal override void Update() => Advance(ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds.</summary>
    internal void Advance(float dt)
    {
        if (!startedPlaying)
        {
            startedPlaying = true;
            delayLeft = delay;
        }
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }

        factor += amountPerDelta * dt;
        switch (style)
        {
            case UITweenStyle.Loop:
                if (factor > 1f) factor -= MathF.Floor(factor);
                else if (factor < 0f) factor -= MathF.Floor(factor);
                break;
            case UITweenStyle.PingPong:
                if (factor > 1f)
                {
                    factor = 1f - (factor - MathF.Floor(factor));
                    dir = -dir;
                }
                else if (factor < 0f)
                {
                    factor = -factor;
                    factor -= MathF.Floor(factor);
                    dir = -dir;
                }
                break;
        }

        if (style == UITweenStyle.Once)
        {
            bool done = duration <= 0f || (dir > 0 && factor >= 1f - EndTolerance) || (dir < 0 && factor <= EndTolerance);
            if (done)
            {
                factor = dir > 0 ? 1f : 0f;
                Sample(factor, true);
                enabled = false;
                var previous = S.current;
                S.current = this;
                try
                {
                    UICallbacks.Invoke(onFinished, this, "onFinished");
                }
                finally
                {
                    S.current = previous;
                }
                return;
            }
        }
        Sample(factor, false);
    }

    /// <summary>Gets the tween of type T on <paramref name="go"/> (adding one if needed), rewinds it and plays it forward over <paramref name="seconds"/>.</summary>
    protected static T Begin<T>(GameObject go, float seconds) where T : UITweener, new()
    {
        var tw = go.GetComponent<T>() ?? go.AddComponent<T>();
        tw.startedPlaying = false;
        tw.duration = seconds;
        tw.factor = 0f;
        tw.dir = 1;
        tw.style = UITweenStyle.Once;
        tw.enabled = true;
        return tw;
    }

    public static float Ease(UITweenMethod m, float t) => t <= 0f ? 0f : t >= 1f ? 1f : m switch
    {
        UITweenMethod.EaseIn => 1f - MathF.Cos(t * MathF.PI / 2f),
        UITweenMethod.EaseOut => MathF.Sin(t * MathF.PI / 2f),
        UITweenMethod.EaseInOut => (1f - MathF.Cos(t * MathF.PI)) / 2f,
        UITweenMethod.BounceIn => 1f - BounceOut(1f - t),
        UITweenMethod.BounceOut => BounceOut(t),
        _ => t,
    };

    private static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d) return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }
}
