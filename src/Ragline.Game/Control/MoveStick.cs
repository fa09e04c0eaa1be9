using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Prefs;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Kit;

namespace Ragline.Control;

/// <summary>
/// The player's choice to walk with a floating thumbstick (a <see cref="GameJoystick"/> over the lower left of the
/// screen) in place of the two walk buttons. Off by default: on the desktop the keys, the pad and the buttons come
/// first. Saved as 1 or 0 under "FloatingStick".
/// </summary>
public static class MoveStick
{
    public const string Key = "FloatingStick";

    /// <summary>How far the knob must lean (of its radius) before the stickman walks.</summary>
    public const float WalkThreshold = 0.3f;

    /// <summary>The touch area: the lower left of the screen, where the walk buttons sit (the power-ups stay pressable above it).</summary>
    public static readonly Vector2 AreaCentre = new(-380f, -200f);

    public static readonly Vector2 AreaSize = new(520f, 320f);

    public const float Radius = 90f;

    public static bool Enabled
    {
        get => PlayerPrefs.GetInt(Key, 0) == 1;
        set => PlayerPrefs.SetInt(Key, value ? 1 : 0);
    }

    /// <summary>Which way the stick walks: −1 screen left, +1 screen right, 0 standing.</summary>
    public static int Direction(Vector2 value) => value.X <= -WalkThreshold ? -1 : value.X >= WalkThreshold ? 1 : 0;

    /// <summary>Builds the stick's touch area, ring and knob under <paramref name="root"/> (hidden until the setting asks for it).</summary>
    public static GameJoystick Build(Transform root)
    {
        var go = UiKit.Group(root, "Move stick", AreaCentre);
        var area = go.AddComponent<UIWidget>();
        area.SetDimensions(AreaSize.X, AreaSize.Y);
        area.boxCollider = true;
        area.depth = 5;
        var ring = UiKit.Sprite(go.transform, "Move stick ring", "ring", Vector2.Zero, new Vector2(Radius * 2.4f, Radius * 2.4f), Color.white, 6);
        var knob = UiKit.Sprite(go.transform, "Move stick knob", "circle", Vector2.Zero, new Vector2(84f, 84f), Color.white, 7);
        var stick = go.AddComponent<GameJoystick>();
        stick.joyBackground = area;
        stick.joyBase = ring;
        stick.joyButton = knob;
        stick.radius = Radius;
        go.SetActive(false);
        return stick;
    }
}
