using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;

namespace Ragline.Control;

/// <summary>
/// A fixed on-screen thumbstick: the first finger (or the mouse) that presses the pad owns it until it lets go; its
/// drags move the knob, held within <see cref="joystickRadius"/> of the centre, and the arrow on the side the knob
/// leans lights up. Other fingers crossing the pad leave it alone. <see cref="Value"/> is the knob's offset
/// scaled to [−1, 1] on each axis.
/// </summary>
/// <remarks>
/// The pad's centre is given in the 1280×720 reference layout and scaled to the screen, so the pad works out the
/// finger's offset in screen pixels from where its centre actually is.
/// </remarks>
public sealed class UIGamePad : MonoBehaviour, IUIPressHandler, IUIDragHandler
{
    /// <summary>The layout the pad's centre is given in.</summary>
    public static readonly Vector2 ReferenceSize = new(1280f, 720f);

    public static readonly Color LitColor = new(1f, 1f, 1f, 1f);
    public static readonly Color DimColor = new(1f, 1f, 1f, 0.5f);
    public const float LitScale = 0.8f, DimScale = 1f;

    public int mTouchID;
    public bool mPressed;
    public Transform center = null!;
    public Transform joystickNum = null!;
    public float joystickRadius = 80f;
    public UISprite? sprLeft;
    public UISprite? sprRight;

    /// <summary>The knob's local position.</summary>
    public Vector2 RawValue => new(joystickNum.localPosition.X, joystickNum.localPosition.Y);

    public Vector2 Value => RawValue * (1f / joystickRadius);

    public void ResetJoyStick()
    {
        joystickNum.localPosition = Vector3.Zero;
        Show(sprLeft, false);
        Show(sprRight, false);
    }

    public void OnPress(bool pressed)
    {
        if (!pressed)
        {
            // only the owner letting go frees the pad; a second finger lifting off it changes nothing
            if (mPressed && UIInput.currentTouchId != mTouchID) return;
            mPressed = false;
            ResetJoyStick();
            return;
        }
        if (!mPressed)
        {
            mPressed = true;
            mTouchID = UIInput.currentTouchId;
            ProccessJoystick();
        }
        CheckShowNum();
    }

    public void OnDragStart() { }

    public void OnDrag(Vector2 delta)
    {
        if (!mPressed || UIInput.currentTouchId != mTouchID) return;
        ProccessJoystick();
        CheckShowNum();
    }

    public void OnDragEnd() { }

    /// <summary>Puts the knob under the pointer, no farther than <see cref="joystickRadius"/> from the centre.</summary>
    public void ProccessJoystick()
    {
        // dragging the pad must not click what lies under it
        UIInput.clickNotification = UIClickNotification.BasedOnDelta;
        // the pointer in screen pixels with y up, as the centre's reference layout has it (the pointer reports
        // canvas pixels, which is the screen the UI is laid out on)
        var e = UIInput.lastEventPosition;
        float w = UIRoot.CanvasSize.X, h = UIRoot.CanvasSize.Y;
        var p = new Vector2(e.X, h - e.Y);
        var c = center.localPosition;
        var offset = new Vector2(p.X - w * 0.5f - c.X * w / ReferenceSize.X, p.Y - h * 0.5f - c.Y * h / ReferenceSize.Y);
        joystickNum.localPosition = new Vector3(KnobOffset(offset, joystickRadius), 0f);
    }

    /// <summary>The offset's direction times its length held to [0, <paramref name="radius"/>]; zero for a zero offset.</summary>
    public static Vector2 KnobOffset(Vector2 offset, float radius)
    {
        float length = offset.Length();
        if (length <= 0f || !float.IsFinite(length)) return Vector2.Zero;
        return offset / length * Math.Clamp(length, 0f, radius);
    }

    /// <summary>Lights the arrow the knob leans towards; straight up or down lights neither.</summary>
    public void CheckShowNum()
    {
        float x = RawValue.X;
        Show(sprLeft, x < 0f);
        Show(sprRight, x > 0f);
    }

    private static void Show(UISprite? arrow, bool lit)
    {
        if (arrow == null) return;
        arrow.color = lit ? LitColor : DimColor;
        arrow.transform.localScale = new Vector3(lit ? LitScale : DimScale);
    }
}
