/*
 * Checks tweens of position, scale and alpha by running a known number of 1/60 s frames and
 * comparing the value reached. Most tests use Mover, a one-second linear move from x = 0 to 100,
 * so the expected x is the elapsed share of a second times 100. The finished counter shows how
 * often the end was reported. The last tests go through the drawing recorder to see that tweened
 * values reach the screen.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.UI;

namespace Ragline.Engine.Tests.UI;

public sealed class TweenTests : UITest
{
    /// <summary>
    /// Raised by the callback Mover adds; xUnit creates a new instance per test case, so it starts
    /// at zero.
    /// </summary>
    private int finished;

    /// <summary>A one-second move along x from 0 to 100 on a plain world object.</summary>
    private TweenPosition Mover(bool ignoreTimeScale = true, float delay = 0f)
    {
        var tw = new GameObject("mover").AddComponent<TweenPosition>();
        tw.from = Vector3.Zero;
        tw.to = new Vector3(100f, 0f, 0f);
        tw.duration = 1f;
        tw.delay = delay;
        tw.ignoreTimeScale = ignoreTimeScale;
        tw.onFinished.Add(() => finished++);
        return tw;
    }

    /// <summary>
    /// Thirty frames are half a second, so x is 50 at full speed. At time scale 0.5 a tween that
    /// follows game time has covered 0.25 s and stands at 25; at scale 0 it has not moved.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 50f)]
    [InlineData(1f, false, 50f)]
    [InlineData(0.5f, true, 50f)]
    [InlineData(0.5f, false, 25f)]
    [InlineData(0f, true, 50f)]
    [InlineData(0f, false, 0f)]
    public void Progress_follows_game_time_unless_the_time_scale_is_ignored(float timeScale, bool ignore, float expectedX)
    {
        Time.timeScale = timeScale;
        var tw = Mover(ignore);

        Frames(30);

        Assert.Equal(expectedX, tw.transform.localPosition.X, 2);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void A_once_tween_lands_exactly_on_its_end_after_whole_frames_and_reports_it_once()
    {
        var tw = Mover();

        // One frame short of a second. The sixtieth must finish the move even though sixty float
        // steps of 1/60 need not add up to exactly 1.
        Frames(59);
        Assert.Equal(0, finished);
        Frames(1);
        Assert.Equal(1, finished);
        Assert.Equal(new Vector3(100f, 0f, 0f), tw.transform.localPosition);
        // The tween switches itself off at the end, which is why the next sixty frames report
        // nothing more.
        Assert.False(tw.enabled);

        Frames(60);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Playing_in_reverse_goes_back_to_the_start_and_reports_again()
    {
        var tw = Mover();
        Frames(60);

        tw.PlayReverse();
        // A quarter of a second back from 100 gives 75; the other 45 frames complete the return.
        Frames(15);
        Assert.Equal(75f, tw.transform.localPosition.X, 2);
        Frames(45);

        Assert.Equal(Vector3.Zero, tw.transform.localPosition);
        Assert.Equal(2, finished);
        Assert.Equal(UITweenDirection.Reverse, tw.direction);
    }

    [Fact]
    public void Rewinding_jumps_to_the_start_and_the_delay_applies_again()
    {
        var tw = Mover(delay: 0.5f);
        // These frames are used up by the delay. The next thirty are half of the move, so x is 50.
        Frames(30);
        Assert.Equal(0f, tw.transform.localPosition.X, 3);
        Frames(30);
        Assert.Equal(50f, tw.transform.localPosition.X, 2);

        // Takes effect at once, with no frame in between.
        tw.ResetToBeginning();
        Assert.Equal(0f, tw.transform.localPosition.X);
        tw.PlayForward();
        Frames(30);
        Assert.Equal(0f, tw.transform.localPosition.X, 3);
        Frames(60);
        Assert.Equal(100f, tw.transform.localPosition.X);
        // Only the second run got to its end; the first was rewound halfway.
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_disabled_tween_holds_still_until_played()
    {
        var tw = Mover();
        tw.enabled = false;
        tw.ResetToBeginning();
        Frames(30);
        Assert.Equal(0f, tw.transform.localPosition.X);

        // Switches the tween back on. It reaches 50 and not 100, so the thirty frames spent
        // disabled did not count.
        tw.PlayForward();
        Frames(30);
        Assert.Equal(50f, tw.transform.localPosition.X, 2);
    }

    /// <summary>
    /// 75 frames are 1.25 s: Loop has restarted and is at 25, PingPong is on its way back at 75.
    /// After 150 frames, 2.5 s, PingPong is rising again and at 50.
    /// </summary>
    [Theory]
    [InlineData(UITweenStyle.Loop, 75, 25f)]
    [InlineData(UITweenStyle.PingPong, 75, 75f)]
    [InlineData(UITweenStyle.PingPong, 150, 50f)]
    public void Repeating_styles_never_finish(UITweenStyle style, int frames, float expectedX)
    {
        var tw = Mover();
        tw.style = style;

        Frames(frames);

        Assert.Equal(expectedX, tw.transform.localPosition.X, 1);
        Assert.True(tw.enabled);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void Begin_tweens_from_where_the_object_is_and_a_zero_duration_arrives_at_once()
    {
        var go = new GameObject("stickman", new Vector3(0f, 2f, 5f));
        var tw = TweenPosition.Begin(go, 0.5f, new Vector3(0f, 2f, -5f));
        // Half of the 0.5 s, so z is midway between the starting 5 and the target -5.
        Frames(15);
        Assert.Equal(0f, go.transform.localPosition.Z, 3);

        // With no duration the scale is set inside Begin itself, and the tween is already off when
        // it returns. The position tween on the same object keeps running.
        var scale = TweenScale.Begin(go, 0f, new Vector3(2f, 2f, 2f));
        Assert.Equal(new Vector3(2f, 2f, 2f), go.transform.localScale);
        Assert.False(scale.enabled);
        Assert.True(tw.enabled);
    }

    [Fact]
    public void Easing_keeps_the_ends_and_bends_the_middle()
    {
        var tw = Mover();
        tw.method = UITweenMethod.EaseIn;
        tw.enabled = false;

        tw.Sample(0.5f);
        float eased = tw.transform.localPosition.X;
        tw.Sample(1f);

        // A linear move would be at 50 here; easing in has to lag behind that but must have left
        // the start.
        Assert.InRange(eased, 1f, 49f);
        Assert.Equal(100f, tw.transform.localPosition.X);
    }

    [Fact]
    public void A_finish_callback_may_play_the_tween_back()
    {
        var tw = Mover();
        tw.onFinished.Add(() =>
        {
            // The direction check limits this to one turn: the second finish arrives in reverse
            // and is left alone.
            if (tw.direction == UITweenDirection.Forward) tw.PlayReverse();
        });

        Frames(60);
        // The restart made inside the callback must outlast the switching off that normally ends a
        // run.
        Assert.True(tw.enabled);
        Frames(60);

        Assert.Equal(0f, tw.transform.localPosition.X);
        Assert.Equal(2, finished);
    }

    [Fact]
    public void An_alpha_tween_fades_a_panel_and_everything_under_it()
    {
        var panel = Add<UIPanel>("panel", Root.transform);
        var sprite = Sprite("s", panel.transform, Vector2.Zero, 10, 10);
        var fade = panel.gameObject.AddComponent<TweenAlpha>();
        fade.from = 1f;
        fade.to = 0f;
        fade.duration = 1f;

        Frames(30);

        Assert.Equal(0.5f, panel.alpha, 2);
        Assert.Equal(0.5f, sprite.finalAlpha, 2);
        var drawn = Draw().Of(SurfaceRecorder.Kind.Rect).Single();
        // Half of 255 is 127.5, so the range leaves room for rounding either way.
        Assert.InRange((int)drawn.color.a, 126, 129);
    }

    [Fact]
    public void A_scale_tween_scales_what_is_drawn()
    {
        var group = Add<UIWidget>("group", Root.transform);
        Sprite("s", group.transform, new Vector2(10f, 0f), 20, 10);
        var grow = TweenScale.Begin(group.gameObject, 1f, new Vector3(3f, 3f, 1f));

        Frames(60);

        Assert.False(grow.enabled);
        // The scale acts on the offset as well as the size: 20 x 10 becomes 60 x 30, and the
        // centre moves from x = 10 to 30.
        var r = Draw().Of(SurfaceRecorder.Kind.Rect).Single().rect;
        Assert.Equal(new Vector2(60f, 30f), new Vector2(r.width, r.height));
        Assert.Equal(At(30f, 0f), r.center);
    }
}
