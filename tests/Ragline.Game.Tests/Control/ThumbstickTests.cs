/*
 * Builds a small canvas with a fixed pad on the left and a floating stick on the right, then
 * checks what each reports for scripted touches and mouse input. A test describes the pointers of
 * one frame in canvas coordinates through Fingers or Mouse. Both fill the same InputFrame and hand
 * it to Run, which passes it through the input layer, the UI and one engine frame. Tests then read
 * the public state of the two controls. Engine and input state is static, so it is reset before
 * and after each test.
 */
using System.Numerics;
using Ragline.Control;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.UI;

namespace Ragline.Tests.Control;

/// <summary>The two on-screen thumbsticks, driven through the canvas's real pointer handling with scripted fingers and mouse.</summary>
public sealed class ThumbstickTests : IDisposable
{
    /// <summary>
    /// The pad is 200 by 200 round this point, so it spans x -500 to -300 and y -300 to -100, well
    /// clear of the stick area, which spans x 100 to 500.
    /// </summary>
    private static readonly Vector2 PadCentre = new(-400f, -200f);
    private readonly InputFrame frame = new();
    private readonly UIGamePad pad;
    private readonly GameJoystick stick;

    public ThumbstickTests()
    {
        Runtime.Reset();
        Input.Reset();
        var root = new GameObject("UI Root").AddComponent<UIRoot>();

        var padGo = new GameObject("Pad", root.transform);
        padGo.transform.localPosition = new Vector3(PadCentre, 0f);
        var area = padGo.AddComponent<UISprite>();
        area.spriteName = "ring";
        area.SetDimensions(200f, 200f);
        area.boxCollider = true;
        pad = padGo.AddComponent<UIGamePad>();
        pad.center = padGo.transform;
        pad.joystickNum = new GameObject("Knob", padGo.transform).transform;
        pad.sprLeft = new GameObject("Left", padGo.transform).AddComponent<UISprite>();
        pad.sprRight = new GameObject("Right", padGo.transform).AddComponent<UISprite>();
        // Called only after the knob and both arrows are assigned, so the pad starts from its rest
        // state.
        pad.ResetJoyStick();

        var stickGo = new GameObject("Stick area", root.transform);
        stickGo.transform.localPosition = new Vector3(300f, 0f, 0f);
        var bg = stickGo.AddComponent<UIWidget>();
        bg.SetDimensions(400f, 400f);
        bg.boxCollider = true;
        stick = stickGo.AddComponent<GameJoystick>();
        stick.joyBackground = bg;
        stick.joyBase = new GameObject("Ring", stickGo.transform).AddComponent<UISprite>();
        stick.joyButton = new GameObject("Knob", stickGo.transform).AddComponent<UISprite>();
        // Drag distances are divided by this: 45 units from the ring's centre reads as 0.5.
        stick.radius = 90f;
        Runtime.Frame(1f / 60f);
    }

    public void Dispose()
    {
        Runtime.Reset();
        Input.Reset();
    }

    /// <summary>Canvas point (centre origin, y up) as a pointer position.</summary>
    private static Vector2 At(Vector2 canvas) => UIRoot.CanvasToScreen(canvas);

    /// <summary>
    /// Runs one frame with exactly these fingers on the screen. The list replaces the previous one,
    /// so a finger left out counts as lifted and a call without arguments lifts them all. An id
    /// must be repeated from call to call for the finger to be the same one.
    /// </summary>
    private void Fingers(params (int id, Vector2 canvas)[] fingers)
    {
        frame.MouseDown[0] = false;
        frame.Touches.Clear();
        foreach (var (id, c) in fingers) frame.Touches.Add(new TouchPoint(id, At(c)));
        Run();
    }

    /// <summary>
    /// Runs one frame with the mouse alone, clearing touches left by an earlier call. A press, a
    /// drag and a release are three calls, with down true, true and false.
    /// </summary>
    private void Mouse(Vector2 canvas, bool down)
    {
        frame.Touches.Clear();
        frame.MousePosition = At(canvas);
        frame.MouseDown[0] = down;
        Run();
    }

    /// <summary>
    /// The order matters: the input layer must take in the frame before the UI handles pointers,
    /// and components update last, on the new state.
    /// </summary>
    private void Run()
    {
        Input.BeginFrame(frame);
        Ragline.Engine.UI.UIInput.HandleFrame();
        Runtime.Frame(1f / 60f);
    }

    /// <summary>
    /// The first touch lands on the centre because the second point lies outside the pad's area and
    /// could not start a press there. The offset (300, 400) is 500 long, so limiting it to 80
    /// scales it by 0.16 to (48, 64), and dividing that by 80 gives the Value (0.6, 0.8).
    /// </summary>
    [Fact]
    public void A_finger_far_outside_the_pad_leaves_the_knob_exactly_80_from_the_centre_in_its_direction()
    {
        Fingers((3, PadCentre));
        Fingers((3, PadCentre + new Vector2(300f, 400f)));

        Assert.True(pad.mPressed);
        Assert.Equal(UIInput.FingerIdBase + 3, pad.mTouchID);
        Assert.Equal(80f, pad.RawValue.Length(), 3);
        Assert.Equal(48f, pad.RawValue.X, 3);
        Assert.Equal(64f, pad.RawValue.Y, 3);
        Assert.Equal(new Vector2(0.6f, 0.8f), pad.Value);
    }

    [Fact]
    public void A_second_finger_on_a_held_pad_neither_moves_its_knob_nor_frees_it_when_lifted()
    {
        Fingers((1, PadCentre + new Vector2(20f, 0f)));
        Assert.Equal(new Vector2(20f, 0f), pad.RawValue);

        Fingers((1, PadCentre + new Vector2(20f, 0f)), (2, PadCentre + new Vector2(-30f, 10f)));
        // The second finger also moves while down, so its drag is tested as well as its press.
        Fingers((1, PadCentre + new Vector2(20f, 0f)), (2, PadCentre + new Vector2(-70f, -40f)));
        Assert.Equal(new Vector2(20f, 0f), pad.RawValue);

        Fingers((1, PadCentre + new Vector2(20f, 0f)));
        Assert.True(pad.mPressed);
        // The first finger must still steer after the second has gone.
        Fingers((1, PadCentre + new Vector2(0f, -50f)));
        Assert.Equal(new Vector2(0f, -50f), pad.RawValue);

        Fingers();
        Assert.False(pad.mPressed);
        Assert.Equal(Vector2.Zero, pad.RawValue);
    }

    /// <summary>
    /// A lit arrow has alpha 1 and scale 0.8, a dim one alpha 0.5 and scale 1. Only the sign of x
    /// picks the arrow, so (50, 10) lights the right one and x = 0 lights neither.
    /// </summary>
    [Theory]
    [InlineData(-50f, 0f, true, false)]
    [InlineData(50f, 10f, false, true)]
    [InlineData(0f, 60f, false, false)]
    [InlineData(0f, -60f, false, false)]
    public void The_arrow_the_knob_leans_towards_lights_and_on_the_vertical_axis_both_stay_dim(float x, float y, bool leftLit, bool rightLit)
    {
        Mouse(PadCentre, true);
        Mouse(PadCentre + new Vector2(x, y), true);

        Assert.Equal(leftLit ? 1f : 0.5f, pad.sprLeft!.color.a);
        Assert.Equal(leftLit ? 0.8f : 1f, pad.sprLeft.transform.localScale.X);
        Assert.Equal(rightLit ? 1f : 0.5f, pad.sprRight!.color.a);
        Assert.Equal(rightLit ? 0.8f : 1f, pad.sprRight.transform.localScale.X);

        Mouse(PadCentre + new Vector2(x, y), false);
        Assert.Equal(0.5f, pad.sprLeft.color.a);
        Assert.Equal(0.5f, pad.sprRight.color.a);
        Assert.Equal(Vector2.Zero, pad.RawValue);
    }

    [Fact]
    public void The_floating_stick_appears_where_the_mouse_lands_follows_within_its_radius_and_reads_zero_once_let_go()
    {
        var landing = new Vector2(250f, 30f);
        Assert.Equal(Vector2.Zero, stick.Value);
        Mouse(landing, true);
        Assert.True(stick.isButtonDown);
        Assert.Equal(GameJoystick.RingShown, (Ragline.Engine.Rendering.Color32)stick.joyBase.color);
        // The ring's position is local to the stick area centred on (300, 0), so landing at (250,
        // 30) gives (-50, 30).
        Assert.Equal(new Vector2(-50f, 30f), new Vector2(stick.joyBase.transform.localPosition.X, stick.joyBase.transform.localPosition.Y));

        // 300 units is beyond the radius of 90, so the value is held at length 1.
        Mouse(landing + new Vector2(0f, 300f), true);
        Assert.Equal(new Vector2(0f, 1f), stick.Value);

        Mouse(landing + new Vector2(0f, 300f), false);
        Assert.False(stick.isButtonDown);
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(0, ((Ragline.Engine.Rendering.Color32)stick.joyButton.color).a);

        // wherever the knob was last drawn, no finger means no value
        stick.joyButton.transform.localPosition = new Vector3(40f, 40f, 0f);
        Assert.Equal(Vector2.Zero, stick.Value);
    }

    [Fact]
    public void A_drag_without_a_pointer_down_places_the_ring_under_the_finger_and_switching_the_stick_off_hides_it()
    {
        // Calls the handler directly, with no press before it. The first drag takes the place of
        // the landing: the ring goes to (320, -20) less the area's centre, (20, -20), and the
        // value is still zero.
        stick.OnPointerDrag(At(new Vector2(320f, -20f)));
        Assert.True(stick.isButtonDown);
        Assert.Equal(new Vector3(20f, -20f, 0f), stick.joyBase.transform.localPosition);
        Assert.Equal(Vector2.Zero, stick.Value);

        stick.OnPointerDrag(At(new Vector2(320f - 45f, -20f)));
        Assert.Equal(new Vector2(-0.5f, 0f), stick.Value);

        stick.enabled = false;
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(0, ((Ragline.Engine.Rendering.Color32)stick.joyBase.color).a);
        Assert.Equal(Vector3.Zero, stick.joyBase.transform.localPosition);
        // Switching back on must not bring the stick back into view until it is touched again.
        stick.enabled = true;
        Assert.Equal(0, ((Ragline.Engine.Rendering.Color32)stick.joyButton.color).a);
    }
}
