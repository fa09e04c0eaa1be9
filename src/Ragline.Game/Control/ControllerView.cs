using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Kit;

namespace Ragline.Control;

/// <summary>
/// Builds the on-screen controls of the player's controller in one strip along the bottom edge, below the ground
/// most maps stand on (a stickman there has its feet about 190 px under the centre), so no button covers a
/// stickman on its spawn point or the health bar over its head: the walk buttons bottom left, the three power-ups
/// beside them, throw, jump and attack (with the ammunition) bottom right. Positions are canvas pixels, centre
/// origin, y up.
/// </summary>
public static class ControllerView
{
    public static readonly Vector2 WalkLeftPos = new(-568f, -300f);
    public static readonly Vector2 WalkRightPos = new(-440f, -300f);
    public static readonly Vector2 JumpPos = new(430f, -304f);
    public static readonly Vector2 AttackPos = new(562f, -298f);
    public static readonly Vector2 ThrowPos = new(306f, -322f);
    public static readonly Vector2[] PowerUpPos = { new(-326f, -322f), new(-244f, -322f), new(-162f, -322f) };

    public const float WalkSize = 112f, JumpSize = 100f, AttackSize = 120f, ThrowSize = 70f, PowerUpSize = 68f;

    /// <summary>Everything on the controls is drawn at this opacity, so the arena shows through.</summary>
    public const float Opacity = 0.72f;

    private static readonly Color IconDark = new(0.12f, 0.14f, 0.2f);
    private static readonly Color JumpColor = new(0.25f, 0.55f, 0.95f);
    private static readonly Color AttackColor = new(0.92f, 0.32f, 0.28f);
    private static readonly Color ThrowColor = new(0.95f, 0.62f, 0.18f);
    private static readonly Color PowerUpColor = new(0.16f, 0.19f, 0.3f);

    /// <summary>Builds the buttons under <paramref name="panel"/>, wires them to <paramref name="controller"/>, and returns the three power-up count labels (heal, immortality, freeze).</summary>
    public static UILabel[] Build(GameObject panel, Controller controller)
    {
        var fade = panel.GetComponent<UIPanel>() ?? panel.AddComponent<UIPanel>();
        fade.alpha = Opacity;
        panel.AddComponent<ControlsFade>().panel = fade;
        var root = panel.transform;

        var left = Round(root, "Walk left", WalkLeftPos, WalkSize, Color.white, "arrow_left", IconDark);
        left.onPress.Add(controller.LeftPress);
        left.onRelease.Add(controller.LeftRelease);
        controller.LeftButton = left.GetComponent<UISprite>();

        var right = Round(root, "Walk right", WalkRightPos, WalkSize, Color.white, "arrow_right", IconDark);
        right.onPress.Add(controller.RightPress);
        right.onRelease.Add(controller.RightRelease);
        controller.RightButton = right.GetComponent<UISprite>();

        var jump = Round(root, "Jump", JumpPos, JumpSize, JumpColor, "icon_jump", Color.white);
        jump.onPress.Add(controller.Jump);

        var attack = Round(root, "Attack", AttackPos, AttackSize, AttackColor, "icon_fist", Color.white, iconLift: 16f, iconScale: 0.58f);
        attack.pressedScale = 1f; // the controller shrinks it while held
        attack.onPress.Add(controller.OnHoldButtonAttack);
        attack.onRelease.Add(controller.OnReleaseButtonAttack);
        controller.attackButton = attack.transform;
        var ammo = UiKit.Label(attack.transform, "Ammo", Controller.Unlimited, new Vector2(0f, -AttackSize * 0.3f), 30f, Color.white, AttackSize * 0.8f, 25);
        controller.lbAmountAmmo = ammo;

        var throwButton = Round(root, "Throw", ThrowPos, ThrowSize, ThrowColor, "icon_throw", Color.white);
        throwButton.onClick.Add(controller.ThrowWeapon);

        var counts = new UILabel[3];
        string[] icons = { "icon_heal", "icon_immortal", "icon_freeze" };
        Action[] uses = { controller.UseHealthPowerUp, controller.UseImmoPowerUp, controller.UseFreezePowerUp };
        string[] names = { "Heal", "Immortal", "Freeze" };
        for (int i = 0; i < 3; i++)
        {
            var b = Round(root, names[i], PowerUpPos[i], PowerUpSize, PowerUpColor, icons[i], Color.white);
            b.onClick.Add(uses[i]);
            var count = UiKit.Label(b.transform, names[i] + " count", "", new Vector2(PowerUpSize * 0.42f, -PowerUpSize * 0.34f), 24f, new Color(1f, 0.9f, 0.35f), 60f, 25);
            count.alignment = UILabelAlignment.Left;
            counts[i] = count;
        }
        controller.lbPowerUpCount = counts;
        // walking and the power-ups grow out of the bottom-left corner, the fight buttons out of the bottom-right,
        // each in its half of the bottom edge; the floating stick goes where the finger is and stays as built
        var leftHand = new List<GameObject> { left.gameObject, right.gameObject };
        leftHand.AddRange(counts.Select(c => c.transform.parent!.gameObject));
        UIAnchor.PinTogether(UIAnchorPoint.BottomLeft, leftHand.ToArray());
        foreach (var go in leftHand) go.GetComponent<UIAnchor>()!.Within(-640f, -360f, 0f, 360f);
        var rightHand = new[] { jump.gameObject, attack.gameObject, throwButton.gameObject };
        UIAnchor.PinTogether(UIAnchorPoint.BottomRight, rightHand);
        foreach (var go in rightHand) go.GetComponent<UIAnchor>()!.Within(0f, -360f, 640f, 360f);
        controller.moveStick = MoveStick.Build(root);
        return counts;
    }

    /// <summary>A round button with an icon; press feedback is a light tint.</summary>
    private static UIButton Round(Transform parent, string name, Vector2 pos, float size, Color color, string icon, Color iconColor, float iconLift = 0f, float iconScale = 0.72f)
    {
        var bg = UiKit.Sprite(parent, name, "round_button", pos, new Vector2(size, size), color, 20);
        bg.boxCollider = true;
        var b = bg.gameObject.AddComponent<UIButton>();
        b.pressedScale = 0.94f;
        b.pressedColor = new Color(0.85f, 0.85f, 0.85f);
        UiKit.Sprite(bg.transform, name + " icon", icon, new Vector2(0f, iconLift), new Vector2(size * iconScale, size * iconScale), iconColor, 21);
        return b;
    }
}
