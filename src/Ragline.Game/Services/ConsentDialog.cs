/*
 * Builds the privacy question once, hidden, and then only toggles its panel. GDPRScript creates it
 * on first use, keeps it and calls Show for the first question and for later changes. Neither
 * button closes anything here: each passes true or false to the owner's Answer, which stores the
 * choice and calls Hide.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.UI;
using Ragline.Kit;

namespace Ragline.Services;

/// <summary>The consent dialog: what the game records and keeps, and the player's choice. Its own canvas above every scene.</summary>
public sealed class ConsentDialog : MonoBehaviour
{
    public const string PanelName = "Consent dialog";

    /// <summary>
    /// Set only by Create; a component added any other way has no panel, and Show, Hide and showing
    /// would throw.
    /// </summary>
    public GameObject panel = null!;
    public TweenScale? popIn;

    public static ConsentDialog Create(GDPRScript owner)
    {
        UiSprites.RegisterAll();
        var rootGo = new GameObject("Consent Root");
        var root = rootGo.AddComponent<UIRoot>();
        root.depth = 55;
        DontDestroyOnLoad(rootGo);
        var d = rootGo.AddComponent<ConsentDialog>();
        d.panel = UiKit.Group(rootGo.transform, PanelName);
        var p = d.panel.transform;
        UiKit.Blocker(p, "Consent shade", 0.75f, 0);
        var box = UiKit.Group(p, "Consent box");
        d.popIn = UiKit.PopIn(box);
        var b = box.transform;
        UiKit.Card(b, "Consent card", Vector2.Zero, new Vector2(760f, 440f), 1);
        UiKit.Label(b, "Consent title", "Your privacy", new Vector2(0f, 160f), UiTheme.Heading, UiTheme.Text, 700f, 3);
        var text = UiKit.Label(b, "Consent text",
            "Ragline can record how you play (matches, kills, shares) in analytics.log in your data folder, to help balance the game. Nothing leaves this computer. The ads you see are the game's own tips and offers.",
            new Vector2(0f, 50f), UiTheme.Small, UiTheme.TextMuted, 660f, 3);
        text.overflow = UILabelOverflow.ResizeHeight;
        text.multiLine = true; // a text of the table is made one line when attached; this one wraps
        text.width = 660f;
        UiKit.Label(b, "Consent note", "You can change this later with the privacy button in the menu.", new Vector2(0f, -50f), UiTheme.Small, UiTheme.TextMuted, 660f, 3);
        // Centres at x -150 and 150 with width 240 span -270 to -30 and 30 to 270, leaving a
        // 60-unit gap inside the 760-wide card.
        var allow = UiKit.Button(b, "Consent allow", "ALLOW", new Vector2(-150f, -140f), new Vector2(240f, UiTheme.ButtonMedium), UiTheme.Primary, () => owner.Answer(true), depth: 10);
        allow.GetComponent<UIKeyNavigation>()!.startsSelected = true;
        UiKit.Button(b, "Consent decline", "DECLINE", new Vector2(150f, -140f), new Vector2(240f, UiTheme.ButtonMedium), UiTheme.Neutral, () => owner.Answer(false), depth: 10);
        UIAnchor.Pin(box, UIAnchorPoint.Centre);
        // Switches off the panel, not the root that carries this component, so building alone
        // shows nothing.
        d.panel.SetActive(false);
        return d;
    }

    public bool showing => panel.activeInHierarchy;

    public void Show()
    {
        panel.SetActive(true);
        if (popIn != null)
        {
            // The same tween serves each opening, so it is rewound before it plays again.
            popIn.ResetToBeginning();
            popIn.PlayForward();
        }
    }

    public void Hide() => panel.SetActive(false);
}
