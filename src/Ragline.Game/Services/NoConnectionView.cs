using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.UI;
using Ragline.Kit;

namespace Ragline.Services;

/// <summary>The no-connection notice: its own canvas above every scene, kept across scene loads.</summary>
public static class NoConnectionView
{
    public const string PanelName = "Panel No Internet";

    public static GameObject Build(CheckNetwork owner)
    {
        UiSprites.RegisterAll();
        var rootGo = new GameObject("Notice Root");
        var root = rootGo.AddComponent<UIRoot>();
        root.depth = 50;
        EngineObject.DontDestroyOnLoad(rootGo);
        var panel = UiKit.Group(rootGo.transform, PanelName);
        UiKit.Blocker(panel.transform, "Notice shade", 0.7f, 0);
        var box = UiKit.Group(panel.transform, "Notice box");
        var b = box.transform;
        UiKit.Card(b, "Notice card", Vector2.Zero, new Vector2(560f, 320f), 1);
        UiKit.Sprite(b, "Notice icon", "icon_wifi_off", new Vector2(0f, 90f), new Vector2(80f, 80f), UiTheme.TextMuted, 3);
        UiKit.Label(b, "Notice title", "No internet connection", new Vector2(0f, 20f), UiTheme.Body, UiTheme.Text, 500f, 3);
        UiKit.Label(b, "Notice text", "Check your connection and try again.", new Vector2(0f, -24f), UiTheme.Small, UiTheme.TextMuted, 500f, 3);
        // OK goes back to where the player was; TRY AGAIN checks once more and closes the notice when the network is back
        var ok = UiKit.Button(b, "Notice ok", "OK", new Vector2(-115f, -100f), new Vector2(200f, UiTheme.ButtonMedium), UiTheme.Primary, owner.HiddenInternetCheckPanel, depth: 10);
        UiKit.Button(b, "Notice retry", "TRY AGAIN", new Vector2(115f, -100f), new Vector2(200f, UiTheme.ButtonMedium), UiTheme.Neutral, owner.InternetCheck, depth: 10);
        ok.GetComponent<UIKeyNavigation>()!.startsSelected = true;
        UIAnchor.Pin(box, UIAnchorPoint.Centre);
        return panel;
    }
}
