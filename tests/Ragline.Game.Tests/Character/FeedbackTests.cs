/*
 * Checks the visible answer to a hit in three places: the damage numbers on the canvas, the white
 * flash of the stickman's lines and head, and the way limb lines are drawn from their joints. The
 * constructor builds a camera and a ShowDamage under a UI root, which the number tests share; the
 * flash and limb tests spawn a stickman instead. Number tests enter either through OnTakeDamage,
 * which places the number from a world position, or through Show, which takes canvas coordinates
 * directly. Time matters throughout: the checks after each RunFor rely on the total time since the
 * number or flash began.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.UI;

namespace Ragline.Tests.Character;

/// <summary>What a hit looks like: the floating numbers, the white flash, the flattened limb lines.</summary>
public sealed class FeedbackTests : StickmanArena
{
    private readonly Camera cam;
    private readonly ShowDamage display;

    public FeedbackTests()
    {
        SpawnWithBrains = false;
        cam = new GameObject("Camera", new Vector3(-10f, 0f, 0f)).AddComponent<Camera>();
        var ui = new GameObject("UI");
        ui.AddComponent<UIRoot>();
        display = new GameObject("Damage numbers", ui.transform).AddComponent<ShowDamage>();
        display.gameMainCamera = cam;
        // With a duration of one second, run times read as fractions of it: 0.8 is past the end of
        // the rise at 0.75, and 1.3 is past the removal at 1.25.
        display.duration = 1f;
        display.moveAmount = new Vector2(40f, 90f);
    }

    private UILabel Only => Assert.Single(display.shown);

    /// <summary>
    /// Halves go to the even neighbour, so 12.5 gives 12 but 13.5 gives 14. A hit of 0.5 rounds to
    /// 0 and still shows its minus sign.
    /// </summary>
    [Theory]
    [InlineData(12.5f, false, "-12", 30f)]
    [InlineData(13.5f, false, "-14", 30f)]
    [InlineData(36f, true, "-36", 50f)]
    [InlineData(0.5f, false, "-0", 30f)]
    public void A_number_is_the_damage_rounded_half_to_even_big_and_yellow_for_head_shots(float damage, bool head, string text, float size)
    {
        display.OnTakeDamage(damage, head, Vector3.Zero);
        Assert.Equal(text, Only.text);
        Assert.Equal(size, Only.fontSize);
        // Alpha is forced to 1 on the label's side, so this compares the hue alone and not how far
        // the number has faded.
        Assert.Equal(head ? ShowDamage.CriticalColor : Color.white, Only.color with { a = 1f });
    }

    [Fact]
    public void A_hit_at_the_centre_of_the_view_appears_at_the_canvas_centre()
    {
        // The camera is moved off the origin so that the hit's world position can't pass for its
        // place in the view.
        cam.transform.position = new Vector3(-10f, 3f, -2f);
        display.OnTakeDamage(10f, false, new Vector3(0f, 3f, -2f));
        Assert.Equal(Vector3.Zero, Only.transform.localPosition);

        display.OnTakeDamage(10f, false, new Vector3(0f, 4f, -3f)); // one unit up, one to screen right
        // Lower z is screen right, as the camera looks along +x. At ten units away one world unit
        // is 48 canvas units, which makes the 720-unit canvas height span 720 / 48 = 15 world
        // units.
        Assert.Equal(new Vector3(48f, 48f, 0f), display.shown[1].transform.localPosition);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 800)]
    [InlineData(641, 361)]
    public void The_screen_centre_maps_to_the_canvas_centre_whatever_the_screen(int width, int height)
    {
        // The integer halves are deliberate in the expected values: for 641 by 361 the centre is
        // pixel (320, 180), and the corner becomes -320 * 1280 / 641 = -639.002 and 180 * 720 /
        // 361 = 359.003. Width and height scale separately, and y is flipped, since screen y grows
        // downwards and canvas y upwards.
        Assert.Equal(Vector2.Zero, ShowDamage.ScreenToCanvas(width / 2, height / 2, width, height));
        var corner = ShowDamage.ScreenToCanvas(0f, 0f, width, height);
        Assert.Equal(-(width / 2) * 1280f / width, corner.X, 3);
        Assert.Equal((height / 2) * 720f / height, corner.Y, 3);
    }

    [Fact]
    public void A_number_rises_and_fades_then_goes()
    {
        display.Show(25, false, 100f, -50f);
        var label = Only;
        RunFor(0.5f);
        Assert.InRange(label.alpha, 0.4f, 0.6f);
        RunFor(0.3f); // past three quarters of the duration: risen all the way
        var p = label.transform.localPosition;
        // The rise is exactly moveAmount.Y, but the sideways drift may end anywhere up to
        // moveAmount.X to either side, so x gets a range.
        Assert.Equal(-50f + 90f, p.Y, 2);
        Assert.InRange(p.X, 100f - 40f, 100f + 40f);
        RunFor(0.3f);
        Assert.True(label.alpha < 0.05f);
        Assert.NotNull(label.gameObject.GetComponent<UILabel>());
        RunFor(0.2f); // past 1.25 × the duration
        Assert.False(label.gameObject.activeInHierarchy, "the number should be gone");
        Assert.Empty(display.shown);
    }

    /// <summary>
    /// Both orders are run, so a size or colour left over from the first use would show in either
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_number_used_again_looks_and_moves_like_a_new_one(bool firstHead, bool secondHead)
    {
        display.Show(999, firstHead, 300f, 200f);
        var first = Only;
        RunFor(1.3f); // faded out and gone
        Assert.Empty(display.shown);

        display.Show(7, secondHead, -100f, -50f);
        var again = Only;
        Assert.Same(first, again);
        Assert.True(again.gameObject.activeInHierarchy);
        Assert.Equal("-7", again.text);
        Assert.Equal(secondHead ? ShowDamage.CriticalSize : ShowDamage.NormalSize, again.fontSize);
        // Here alpha is compared as well: the label had faded out, so it must be opaque again when
        // it is reused.
        Assert.Equal(secondHead ? ShowDamage.CriticalColor : Color.white, again.color);
        Assert.Equal(new Vector3(-100f, -50f, 0f), again.transform.localPosition);
        RunFor(0.5f);
        Assert.InRange(again.alpha, 0.4f, 0.6f);
        RunFor(0.3f);
        Assert.Equal(-50f + 90f, again.transform.localPosition.Y, 2);
        RunFor(0.5f);
        Assert.Empty(display.shown);
    }

    [Fact]
    public void A_hit_flashes_the_stickman_white_and_a_second_hit_restarts_the_flash()
    {
        var s = Spawn(0f);
        var look = s.characterRenderer;
        var blue = new Color(0.1f, 0.3f, 0.9f);
        // the far-side arm and leg take every colour a shade darker
        Color On(LineRenderer l, Color c) => Array.IndexOf(look.farLines, l) >= 0 ? new Color(c.r * look.farShade, c.g * look.farShade, c.b * look.farShade, c.a) : c;
        Assert.Equal(2, look.farLines.Length);
        Assert.True(look.farShade < 1f);
        // A near line takes colours unshaded, so its colour can be compared with the blend
        // directly.
        var near = look.lines.First(l => Array.IndexOf(look.farLines, l) < 0);
        s.SetColor(blue);
        Assert.All(look.lines, l => Assert.Equal(On(l, blue), l.startColor));
        Assert.Equal(blue, s.GetComponent<CharacterParticles>()!.fallOutEffect.startColor);

        s.ShowHit();
        Assert.All(look.lines, l => Assert.Equal(On(l, Color.white), l.endColor));
        Assert.Equal(Color.white, look.headRend.color);
        RunFor(0.25f);
        var half = near.startColor;
        // The timer lerping runs down from hitTime, and their ratio is the share of white. Red
        // goes from 0.1 to 1, so the range below accepts a share between one third and two thirds.
        Assert.Equal(Color.Lerp(blue, Color.white, look.lerping / look.hitTime).b, half.b, 3);
        Assert.InRange(half.r, 0.4f, 0.7f);

        s.ShowHit();
        // The second hit sets the timer back to its full length; it doesn't add to what was left.
        Assert.Equal(look.hitTime, look.lerping);
        Assert.Equal(Color.white, near.startColor);
        RunFor(0.6f);
        Assert.All(look.lines, l => Assert.Equal(On(l, blue), l.startColor));
        Assert.Equal(blue, look.headRend.color);
        Assert.Equal(blue, look.baseColor);
    }

    /// <summary>
    /// Every limb line runs through its joints flattened onto the play plane; the far arm and leg are drawn a few
    /// degrees turned about the shoulder and the hip (the same shape, swung), so a standing stickman, whose limbs
    /// hang over each other, shows its far foot and hand apart from the near ones, whichever way it faces.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Limb_lines_run_through_their_joints_flattened_onto_the_play_plane_the_far_ones_a_little_apart(bool facingMinusZ)
    {
        Floor();
        var s = Spawn(0f);
        s.GetComponent<CharacterRotation>()!.lookingRight = facingMinusZ;
        RunFor(1f);
        static Vector3 Flat(Vector3 p) => new(0f, p.Y, p.Z);
        var parts = s.GetComponentsInChildren<PartRenderer>().ToArray();
        foreach (var part in parts)
        {
            var line = part.line;
            Assert.Equal(part.transforms.Length, line.positionCount);
            Assert.True(line.enabled);
            Assert.Equal(Flat(part.transforms[0].position), line.GetPosition(0));
            for (int i = 1; i < part.transforms.Length; i++)
            {
                // An undrawn turn means each point must match its joint exactly; a turned line can
                // only be checked by its distances from the first joint.
                if (part.drawnTurn == 0f)
                {
                    Assert.Equal(Flat(part.transforms[i].position), line.GetPosition(i));
                    continue;
                }
                // a turn about the first joint keeps every joint's distance from it
                float joint = Vector3.Distance(Flat(part.transforms[i].position), Flat(part.transforms[0].position));
                Assert.Equal(joint, Vector3.Distance(line.GetPosition(i), line.GetPosition(0)), 3);
            }
        }

        // standing, the far foot and hand are drawn apart from the near ones: the far leg forward, the far arm back
        float forward = facingMinusZ ? -1f : 1f;
        // The sign in forward makes a positive difference mean "ahead" for both facings: facing
        // -z, a far foot at -0.2 and a near one at 0 give (-0.2 - 0) * -1 = 0.2.
        Vector3 End(string name) => parts.Single(p => p.name == name).line.GetPosition(parts.Single(p => p.name == name).line.positionCount - 1);
        float feet = (End("Leg line L").Z - End("Leg line R").Z) * forward;
        float hands = (End("Arm line L").Z - End("Arm line R").Z) * forward;
        Assert.True(feet > 0.1f, $"far foot drawn {feet:0.00} ahead of the near one");
        Assert.True(hands < -0.1f, $"far hand drawn {-hands:0.00} behind the near one");
    }
}
