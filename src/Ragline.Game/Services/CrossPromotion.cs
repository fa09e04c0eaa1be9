using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.UI;
using Ragline.Kit;

namespace Ragline.Services;

/// <summary>
/// The cross-promotion overlay: a small button in a corner that links to the studio's other games. The remote
/// settings give it a link and an image address; it is drawn only while the menu allows it (<see cref="canShow"/>)
/// and both are configured and the link is an http(s) address. A click is counted and opens the link in the browser.
/// The desktop draws the button itself and does not download the image.
/// </summary>
public sealed class CrossPromotion : MonoBehaviour
{
    public bool canShow;

    /// <summary>The corner: 0 top left, 1 top right, 2 bottom left, 3 bottom right.</summary>
    public int position;

    public string link = "";
    public string image = "";
    public float width;
    public float height;

    /// <summary>Set once the remote settings handed over their values.</summary>
    public bool isReady;

    private GameObject? overlay;

    // the link as checked when it was set, so the per-frame test parses nothing
    private string? webLink;
    private UIButton? button;

    public void SetData(string linkUrl, string imageUrl, float w, float h)
    {
        link = linkUrl;
        webLink = BrowserLink.Check(linkUrl);
        image = imageUrl;
        width = w;
        height = h;
    }

    /// <summary>True when the overlay has something to show and may show it.</summary>
    public bool drawable => canShow && isReady && image.Length > 0 && webLink != null;

    public bool showing => overlay != null && overlay.activeInHierarchy;

    protected override void Update()
    {
        bool want = drawable;
        if (want && overlay == null) Build();
        if (overlay == null) return;
        if (overlay.activeSelf != want) overlay.SetActive(want);
        if (want && button != null) button.transform.localPosition = new Vector3(Corner(), 0f);
    }

    public void Click()
    {
        AnalyticsManager.LogClickCrossPromotion();
        BrowserLink.Open(webLink);
    }

    private Vector2 Corner()
    {
        float side = MathF.Max(width, 80f);
        float x = UIRoot.CanvasWidth / 2f - side / 2f - 16f;
        float y = UIRoot.CanvasHeight / 2f - side / 2f - 90f;
        return position switch
        {
            0 => new Vector2(-x, y),
            2 => new Vector2(-x, -y),
            3 => new Vector2(x, -y),
            _ => new Vector2(x, y),
        };
    }

    private void Build()
    {
        UiSprites.RegisterAll();
        overlay = new GameObject("Cross promotion");
        var root = overlay.AddComponent<UIRoot>();
        root.depth = 40;
        DontDestroyOnLoad(overlay);
        float side = MathF.Max(width, 80f);
        button = UiKit.Button(overlay.transform, "More games", "", Corner(), new Vector2(side, side), UiTheme.Secondary, Click, icon: "icon_star", keyboard: false);
        UiKit.Label(button.transform, "More games caption", "More games", new Vector2(0f, -side / 2f + 18f), UiTheme.Small, UiTheme.Text, side, 25);
        overlay.SetActive(false);
    }
}
