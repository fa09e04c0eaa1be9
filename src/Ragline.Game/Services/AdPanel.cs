using System.Globalization;
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Kit;

namespace Ragline.Services;

/// <summary>
/// Draws the desktop ad network's advertisements: a full-screen panel marked "ADVERTISEMENT" with one of the game's
/// own house ads (a tip, an item of the shop, the daily gift), and the banner strip along the bottom edge. An
/// interstitial or start-up ad gets its close button when its countdown ends; a rewarded video counts down to its
/// reward in real time and can be skipped at any moment. Its own canvas sits above every scene and is kept across
/// scene loads; the panel catches the pointer and the keys, so nothing beneath it can be pressed.
/// </summary>
public sealed class AdPanel : MonoBehaviour, IAdScreen
{
    public const string PanelName = "Ad panel";
    public const string BannerName = "Ad banner";

    public GameObject panel = null!;
    public GameObject banner = null!;
    public UILabel lbKind = null!;
    public UILabel lbTitle = null!;
    public UILabel lbLine = null!;
    public UILabel lbCount = null!;
    public UISprite icon = null!;
    public UISprite progress = null!;
    public UIButton closeButton = null!;
    public UIButton skipButton = null!;

    /// <summary>
    /// The line (canvas y, up from the centre) between the top corners and the card. The card's top edge is built at
    /// 230, so it keeps about its built size; the close button reaches down to 272 as built and stops here at about
    /// 130 %. Before, the card grew under both corners at 150 %.
    /// </summary>
    public const float TopStripBottom = 244f;

    /// <summary>Kept between the card's top edge and the corners.</summary>
    private const float CardGap = 12f;

    private LocalAdNetwork? network;
    private AdShowing? ad;

    /// <summary>Builds the ad canvas (hidden) and returns its panel.</summary>
    public static AdPanel Create(string name)
    {
        UiSprites.RegisterAll();
        var rootGo = new GameObject(name);
        var root = rootGo.AddComponent<UIRoot>();
        root.depth = 60;
        DontDestroyOnLoad(rootGo);
        var view = rootGo.AddComponent<AdPanel>();
        view.Build(rootGo.transform);
        return view;
    }

    private void Build(Transform r)
    {
        panel = UiKit.Group(r, PanelName);
        var p = panel.transform;
        UiKit.Blocker(p, "Ad shade", 0.96f, 0);
        UiKit.Sprite(p, "Ad tag back", "ui_pill", new Vector2(-520f, 318f), new Vector2(200f, 40f), UiTheme.Gold, 2);
        UiKit.Label(p, "Ad tag", "ADVERTISEMENT", new Vector2(-520f, 318f), UiTheme.Small, UiTheme.Ink, 200f, 3);
        lbKind = UiKit.LabelLeft(p, "Ad kind", "", new Vector2(-404f, 318f), UiTheme.Small, UiTheme.TextMuted, 3);
        UiKit.Card(p, "Ad card", new Vector2(0f, 10f), new Vector2(820f, 440f), 1);
        icon = UiKit.Sprite(p, "Ad icon", "icon_star", new Vector2(0f, 130f), new Vector2(110f, 110f), UiTheme.Gold, 3);
        lbTitle = UiKit.Label(p, "Ad title", "", new Vector2(0f, 40f), UiTheme.Heading, UiTheme.Text, 760f, 3);
        lbLine = UiKit.Label(p, "Ad line", "", new Vector2(0f, -20f), UiTheme.Body, UiTheme.TextMuted, 700f, 3);
        lbLine.overflow = UILabelOverflow.ResizeHeight;
        lbLine.width = 700f;
        UiKit.Label(p, "Ad from", "A message from Ragline", new Vector2(0f, -80f), UiTheme.Small, UiTheme.TextMuted, 760f, 3);
        UiKit.Sprite(p, "Ad progress back", "bar_back", new Vector2(0f, -140f), new Vector2(620f, 20f), Color.white, 3);
        progress = UiKit.Sprite(p, "Ad progress", "bar_fill", new Vector2(0f, -140f), new Vector2(612f, 12f), UiTheme.Video, 4);
        progress.type = UISpriteType.Filled;
        progress.fillDirection = UIFillDirection.Horizontal;
        lbCount = UiKit.Label(p, "Ad count", "", new Vector2(0f, -178f), UiTheme.Small, UiTheme.Text, 700f, 3);
        closeButton = UiKit.Button(p, "Ad close", "CLOSE", new Vector2(470f, 300f), new Vector2(220f, UiTheme.ButtonSmall), UiTheme.Primary, CloseClicked, icon: "icon_close", depth: 10);
        skipButton = UiKit.Button(p, "Ad skip", "SKIP", new Vector2(470f, 300f), new Vector2(220f, UiTheme.ButtonSmall), UiTheme.Neutral, SkipClicked, depth: 10);
        // the tag holds the top-left corner and the close button the top-right one, each in its half of the top edge
        // and above TopStripBottom; the card and what is on it grow about the centre as one block, below that line
        GameObject Part(string name) => p.Find(name)!.gameObject;
        float half = UIRoot.CanvasWidth / 2f, top = UIRoot.CanvasHeight / 2f;
        UIAnchor.PinTogether(UIAnchorPoint.TopLeft, Part("Ad tag back"), Part("Ad tag"), lbKind.gameObject);
        foreach (var n in new[] { "Ad tag back", "Ad tag", "Ad kind" }) Part(n).GetComponent<UIAnchor>()!.Within(-half, TopStripBottom, 0f, top);
        UIAnchor.PinTogether(UIAnchorPoint.TopRight, closeButton.gameObject, skipButton.gameObject);
        foreach (var button in new[] { closeButton, skipButton }) button.GetComponent<UIAnchor>()!.Within(0f, TopStripBottom, half, top);
        var card = new[] { "Ad card", "Ad icon", "Ad title", "Ad line", "Ad from", "Ad progress back", "Ad progress", "Ad count" }.Select(Part).ToArray();
        UIAnchor.PinTogether(UIAnchorPoint.Centre, card);
        foreach (var go in card) go.GetComponent<UIAnchor>()!.Within(-half, -top, half, TopStripBottom - CardGap);
        panel.SetActive(false);

        banner = UiKit.Group(r, BannerName, new Vector2(0f, -UIRoot.CanvasHeight / 2f + 25f));
        var b = banner.transform;
        UiKit.Sprite(b, "Banner back", "ui_row", Vector2.Zero, new Vector2(728f, 50f), UiTheme.Panel, 0);
        UiKit.Sprite(b, "Banner tag back", "ui_pill", new Vector2(-318f, 0f), new Vector2(64f, 30f), UiTheme.Gold, 1);
        UiKit.Label(b, "Banner tag", "AD", new Vector2(-318f, 0f), UiTheme.Small, UiTheme.Ink, 64f, 2);
        UiKit.Sprite(b, "Banner icon", "coin", new Vector2(-254f, 0f), new Vector2(36f, 36f), Color.white, 1);
        UiKit.LabelLeft(b, "Banner text", "Your daily gift is waiting: come back every day for more coins", new Vector2(-224f, 0f), UiTheme.Small, UiTheme.Text, 2);
        UIAnchor.Pin(banner, UIAnchorPoint.Bottom);
        banner.SetActive(false);
    }

    /// <summary>The ad on screen, or null.</summary>
    public AdShowing? current => ad;

    public void Open(LocalAdNetwork from, AdShowing showing)
    {
        network = from;
        ad = showing;
        lbKind.text = showing.format switch
        {
            AdFormat.Rewarded => "Rewarded video",
            AdFormat.AppOpen => "Welcome",
            _ => "Interstitial",
        };
        lbTitle.text = showing.content.title;
        lbLine.text = showing.content.line;
        icon.spriteName = showing.content.icon;
        panel.SetActive(true);
        Refresh();
    }

    public void SetBanner(bool visible) => banner.SetActive(visible);

    private void CloseClicked()
    {
        if (ad == null || !ad.canClose) return;
        Finish(ad.finished);
    }

    private void SkipClicked()
    {
        if (ad == null || ad.format != AdFormat.Rewarded) return;
        Finish(ad.finished);
    }

    private void Finish(bool watched)
    {
        var n = network;
        ad = null;
        network = null;
        panel.SetActive(false);
        n?.Close(watched);
    }

    protected override void Update()
    {
        if (ad == null) return;
        // the network may have closed it itself (a test, a new configuration)
        if (network?.showing != ad)
        {
            ad = null;
            panel.SetActive(false);
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        if (ad == null) return;
        var inv = CultureInfo.InvariantCulture;
        int left = (int)MathF.Ceiling(ad.secondsLeft);
        progress.fillAmount = ad.length <= 0f ? 1f : Math.Clamp(ad.elapsed / ad.length, 0f, 1f);
        bool rewarded = ad.format == AdFormat.Rewarded;
        if (rewarded)
        {
            lbCount.text = ad.finished ? "Reward earned: close the video to collect it" : string.Format(inv, "Reward in {0} s", left);
            skipButton.gameObject.SetActive(!ad.finished);
            closeButton.gameObject.SetActive(ad.finished);
        }
        else
        {
            lbCount.text = ad.finished ? "" : string.Format(inv, "You can close this in {0} s", left);
            skipButton.gameObject.SetActive(false);
            closeButton.gameObject.SetActive(ad.finished);
        }
        var focus = ad.finished || !rewarded ? closeButton.gameObject : skipButton.gameObject;
        if (focus.activeSelf && UINavigator.selected != focus) UINavigator.Select(focus, false);
    }
}
