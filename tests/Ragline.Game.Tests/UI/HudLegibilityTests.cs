/*
 * Starts a real match and checks that its texts can be read: an announcement holds its full
 * opacity before it fades, and no label has too small a font.
 */
using Ragline.Engine.UI;
using Ragline.UI;
using Ragline.Kit;

namespace Ragline.Tests.UI;

public sealed class HudLegibilityTests : ScreenFixture
{
    [Fact]
    public void An_announcement_stays_fully_opaque_for_most_of_its_time_and_then_fades_out()
    {
        StartMatch();
        WaitForFight();
        Ingame.ShowTime("3", 0.5f);
        // At 0.3 s of 0.5 nothing has faded; at 0.55 s the time is over.
        Host.RunFor(0.3f);
        Assert.Equal(1f, Ingame.lbTime.alpha, 3);
        Host.RunFor(0.25f);
        Assert.True(Ingame.lbTime.alpha < 0.05f, $"alpha {Ingame.lbTime.alpha} after its time");
    }

    [Fact]
    public void Every_text_of_the_match_screen_and_its_controls_stays_readable_at_the_smallest_window()
    {
        StartMatch();
        WaitForFight();
        var small = new List<string>();
        foreach (var root in new[] { Ingame.panelInplay, Game.playerController.gameObject })
        {
            foreach (var l in root.GetComponentsInChildren<UILabel>(true))
            {
                // Labels that shrink to fit are left out, hidden ones are included, and names are
                // gathered so that a failure lists them all.
                if (l.fontSize < UiTheme.MinReadable && l.overflow != UILabelOverflow.ShrinkContent) small.Add($"{l.gameObject.name} ({l.fontSize} px)");
            }
        }
        Assert.Empty(small);
    }
}
