using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;

namespace Ragline.Control;

/// <summary>
/// A floating thumbstick: its ring appears where the finger (or the mouse) lands on the touch area, the knob follows
/// the finger up to <see cref="radius"/> from the ring, and both vanish when it lets go. <see cref="Value"/> is the
/// knob's offset from the ring divided by <see cref="radius"/>, and zero whenever no finger is down.
/// </summary>
public sealed class GameJoystick : MonoBehaviour, IUIPressHandler, IUIDragHandler
{
    public static readonly Color32 Hidden = new(255, 255, 255, 0);
    public static readonly Color32 KnobShown = new(255, 255, 255, 255);
    public static readonly Color32 RingShown = new(255, 255, 255, 60);

    public UIWidget joyBackground = null!;
    public UISprite joyButton = null!;
    public UISprite joyBase = null!;
    public float radius = 90f;
    public bool isButtonDown;

    public Vector2 RawValue
    {
        get
        {
            var k = joyButton.transform.localPosition;
            var r = joyBase.transform.localPosition;
            return new Vector2(k.X - r.X, k.Y - r.Y);
        }
    }

    public Vector2 Value => isButtonDown && radius > 0f ? RawValue / radius : Vector2.Zero;

    protected override void Start()
    {
        // touches go through the knob to the area under it
        joyButton.boxCollider = false;
    }

    protected override void OnEnable() => HideStick();

    protected override void OnDisable()
    {
        isButtonDown = false;
        HideStick();
    }

    public void OnPress(bool pressed)
    {
        if (pressed) OnPointerDown(UIInput.lastEventPosition);
        else OnPointerUp(UIInput.lastEventPosition);
    }

    public void OnDragStart() { }

    public void OnDrag(Vector2 delta) => OnPointerDrag(UIInput.lastEventPosition);

    public void OnDragEnd() { }

    /// <summary>A finger landing is handled exactly like a drag.</summary>
    public void OnPointerDown(Vector2 screenPoint) => OnPointerDrag(screenPoint);

    /// <summary>The first contact places the ring under the finger; later ones move the knob, held within the radius.</summary>
    public void OnPointerDrag(Vector2 screenPoint)
    {
        if (!TryLocal(screenPoint, out var local)) return;
        if (!isButtonDown)
        {
            joyButton.color = KnobShown;
            joyBase.color = RingShown;
            joyButton.transform.localPosition = new Vector3(local, 0f);
            joyBase.transform.localPosition = new Vector3(local, 0f);
            isButtonDown = true;
            return;
        }
        var ring = new Vector2(joyBase.transform.localPosition.X, joyBase.transform.localPosition.Y);
        var offset = local - ring;
        float length = offset.Length();
        if (length >= radius && length > 0f) local = ring + offset / length * radius;
        joyButton.transform.localPosition = new Vector3(local, 0f);
    }

    public void OnPointerUp(Vector2 screenPoint)
    {
        if (!TryLocal(screenPoint, out _)) return;
        isButtonDown = false;
        joyButton.transform.localPosition = Vector3.Zero;
        joyButton.color = Hidden;
        joyBase.color = Hidden;
    }

    private void HideStick()
    {
        if (joyButton == null || joyBase == null) return;
        joyButton.color = Hidden;
        joyBase.color = Hidden;
        joyButton.transform.localPosition = Vector3.Zero;
        joyBase.transform.localPosition = Vector3.Zero;
    }

    /// <summary>The pointer (canvas pixels, y down) in the touch area's local space; false when it has no usable one.</summary>
    private bool TryLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        if (joyBackground == null || !float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y)) return false;
        local = UIRoot.ScreenToLocal(joyBackground.transform, screenPoint);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }
}
