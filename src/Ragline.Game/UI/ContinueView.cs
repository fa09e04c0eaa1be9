/*
 * Assembles the continue offer under a UI transform and returns its WatchVideoContinue, wired to
 * the widgets it drives. The component sits on an outer holder, while everything visible hangs
 * from an inner panel that starts hidden. The buttons call straight back into the component, so it
 * is created before them.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Kit;

namespace Ragline.UI;

/// <summary>Builds the continue offer: the countdown, its bar, the two ways to revive and the decline button.</summary>
public static class ContinueView
{
    public static WatchVideoContinue Build(Transform ui)
    {
        // Comes first so that the sprites named below are registered before widgets ask for them.
        UiSprites.RegisterAll();
        var holder = UiKit.Group(ui, "Continue");
        var cont = holder.AddComponent<WatchVideoContinue>();
        var panel = UiKit.Group(holder.transform, "Continue panel");
        var p = panel.transform;
        UiKit.Blocker(p, "Continue shade", 0.6f, 0);
        var box = UiKit.Group(p, "Continue box");
        // Only the box pops in; the shade is its sibling and stays out of the animation.
        cont.panelTween = UiKit.PopIn(box);
        var b = box.transform;
        UiKit.Card(b, "Continue card", Vector2.Zero, new Vector2(640f, 440f), 1);
        UiKit.Label(b, "Continue title", "Continue?", new Vector2(0f, 168f), UiTheme.Heading, UiTheme.Text, 560f, 3);
        UiKit.Label(b, "Continue text", "Get back up with full health", new Vector2(0f, 122f), UiTheme.Small, UiTheme.TextMuted, 560f, 3);

        UiKit.Sprite(b, "Count ring", "ring", new Vector2(0f, 40f), new Vector2(120f, 120f), UiTheme.Gold, 3);
        cont.lbTimeCount = UiKit.Label(b, "Count", "10", new Vector2(0f, 42f), UiTheme.Title, UiTheme.Text, 120f, 4);
        UiKit.Sprite(b, "Time bar back", "bar_back", new Vector2(0f, -46f), new Vector2(372f, 20f), Color.white, 3);
        var bar = UiKit.Sprite(b, "Time bar", "bar_fill", new Vector2(-180f, -46f), new Vector2(360f, 12f), UiTheme.Gold, 4);
        // With the pivot on the left edge, the bar shrinks towards the left as its width drops. It
        // runs from -180 to 180, leaving 6 at each end of the 372-wide back.
        bar.pivot = new Vector2(0f, 0.5f);
        cont.sprBar = bar;

        var watch = UiKit.Button(b, "Watch video", "WATCH VIDEO", new Vector2(-146f, -118f), new Vector2(270f, UiTheme.ButtonMedium), UiTheme.Video, cont.WatchAdsToRevive, icon: "icon_video", depth: 10);
        watch.GetComponent<UIKeyNavigation>()!.startsSelected = true;
        cont.payButton = UiKit.Button(b, "Pay coins", "1000", new Vector2(146f, -118f), new Vector2(270f, UiTheme.ButtonMedium), new Color32(214, 150, 26, 255), cont.PayGoldToRevive, icon: "coin", depth: 10);
        var no = UiKit.Button(b, "No thanks", "No thanks", new Vector2(0f, -192f), new Vector2(220f, UiTheme.ButtonSmall), UiTheme.Neutral, cont.NoThanks, depth: 10);
        cont.nothanksbutton = no.gameObject;
        // The decline button starts hidden, and the component holds it through nothanksbutton.
        no.gameObject.SetActive(false);
        cont.panel = panel;
        UIAnchor.Pin(box, UIAnchorPoint.Centre);
        // Hides the panel, not the holder, so the component's own object stays active.
        panel.SetActive(false);
        return cont;
    }
}
