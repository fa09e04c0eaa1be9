using Ragline.Engine.Core;
using Ragline.Engine.Prefs;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Services;
using Ragline.UI;

namespace Ragline.Tests.UI;

/// <summary>The real screens at the UI scales offered: every part stays on the canvas, and the clusters along one edge do not run into each other.</summary>
public sealed class UiScaleTests : ScreenFixture, IDisposable
{
    private readonly GameSettings previous = GameSettings.Use(new GameSettings());

    public new void Dispose()
    {
        GameSettings.Use(previous);
        new GameSettings().Apply();
        base.Dispose();
    }

    private static void UseScale(float scale)
    {
        GameSettings.Current.uiScale = scale;
        GameSettings.Current.Apply();
    }

    /// <summary>The canvas rectangles of every shown widget under <paramref name="go"/> (buttons' captions and icons too).</summary>
    private static List<(string name, Rect rect)> Shown(GameObject go) =>
        go.GetComponentsInChildren<UIWidget>()
            .Where(w => w.enabled && w.finalAlpha > 0.01f && w.width > 0f && w.height > 0f)
            .Select(w => (w.name, Drawn(w))).ToList();

    /// <summary>A widget's rectangle; a label's only as wide as its text (a caption's box beside an icon pokes out of its button where no letter is).</summary>
    private static Rect Drawn(UIWidget w)
    {
        var r = w.canvasRect;
        if (w is not UILabel l || l.printedSize.X >= l.width) return r;
        float scale = r.width / l.width, tw = l.printedSize.X * scale;
        float x = l.alignment switch
        {
            UILabelAlignment.Left => r.x,
            UILabelAlignment.Right => r.x + r.width - tw,
            _ => r.x + (r.width - tw) / 2f,
        };
        return new Rect(x, r.y, tw, r.height);
    }

    /// <summary>The rectangle around <paramref name="rects"/>; null when nothing of it is shown.</summary>
    private static Rect? UnionShown(IEnumerable<(string name, Rect rect)> rects)
    {
        var list = rects.ToList();
        return list.Count == 0 ? null : Union(list);
    }

    private static Rect Union(IEnumerable<(string name, Rect rect)> rects)
    {
        var list = rects.Select(r => r.rect).ToList();
        float x1 = list.Min(r => r.x), y1 = list.Min(r => r.y);
        float x2 = list.Max(r => r.x + r.width), y2 = list.Max(r => r.y + r.height);
        return new Rect(x1, y1, x2 - x1, y2 - y1);
    }

    private static void AllOnCanvas(GameObject screen, float scale)
    {
        var off = new List<string>();
        foreach (var a in screen.GetComponentsInChildren<UIAnchor>())
        {
            foreach (var (name, r) in Shown(a.gameObject))
            {
                // a pixel of slack for label shadows and rounding
                if (r.x < -1f || r.y < -1f || r.x + r.width > UIRoot.CanvasWidth + 1f || r.y + r.height > UIRoot.CanvasHeight + 1f) off.Add($"{name} {r}");
            }
        }
        Assert.True(off.Count == 0, $"at {scale}: " + string.Join(", ", off));
    }

    private static bool Overlap(Rect a, Rect b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    public static TheoryData<float> Scales => new(GameSettings.UiScales);

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_menu_stays_on_the_canvas_and_its_top_corners_stay_apart(float scale)
    {
        UseScale(scale);
        Host.Step(120);
        var menu = Game.menuUI.Panel!;
        Assert.True(menu.activeInHierarchy);
        AllOnCanvas(menu, scale);
        AllOnCanvas(Find<ShopCoinUI>().gameObject, scale);

        var o = Game.menuUI.outmenu!.transform;
        var level = Union(new[] { "Level back", "Privacy" }.SelectMany(n => Shown(o.Find(n)!.gameObject)));
        var coins = Union(Shown(Find<ShopCoinUI>().coinTopRight!));
        Assert.False(Overlap(level, coins), $"at {scale} the level {level} runs into the coins {coins}");
        // the shop and missions buttons grow out of the right edge
        var shop = o.Find("Shop button")!.GetComponent<UIWidget>()!.canvasRect;
        Assert.Equal(210f * scale, shop.width, 1);
        Assert.Equal(UIRoot.CanvasWidth - 15f * scale, shop.x + shop.width, 1);
        // the options and quit buttons stay either side of Play
        var play = Shown(o.Find("Play")!.gameObject)[0].rect;
        Assert.False(Overlap(play, Shown(o.Find("Options")!.gameObject)[0].rect));
        Assert.False(Overlap(play, Shown(o.Find("Quit")!.gameObject)[0].rect));
    }

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_match_hud_keeps_its_three_top_clusters_apart_on_the_canvas(float scale)
    {
        UseScale(scale);
        StartMatch();
        WaitForFight();
        var hud = Ingame.panelInplay!;
        AllOnCanvas(hud, scale);
        AllOnCanvas(Game.playerController.gameObject, scale);

        var left = Union(Shown(hud.transform.Find("HUD top left")!.gameObject));
        var right = Union(Shown(hud.transform.Find("HUD top right")!.gameObject));
        var pause = Ingame.pauseButton!.GetComponent<UIWidget>()!.canvasRect;
        Assert.False(Overlap(left, pause), $"at {scale}: {left} / {pause}");
        Assert.False(Overlap(right, pause), $"at {scale}: {right} / {pause}");
        // the top-left cluster grew with the scale (it has room for all of it)
        Assert.Equal(340f * scale, hud.transform.Find("HUD top left")!.Find("HUD backing")!.GetComponent<UIWidget>()!.canvasRect.width, 1);
    }

    /// <summary>
    /// Screens that fill the canvas, opened over the menu, at every offered scale: what each shows stays on the canvas,
    /// and the parts that grow about different points (the coin counter from its corner, a panel about the centre, the
    /// shop's title from its corner) stay off each other's titles, buttons and lines.
    /// </summary>
    public static TheoryData<string, float> FullScreens()
    {
        var data = new TheoryData<string, float>();
        foreach (var screen in new[] { "Missions", "DailyReward", "Shop", "Options", "Settings", "Results", "WeaponChoice", "Fight", "Ad" })
        {
            foreach (float scale in new[] { 0.75f, 1f, 1.5f }) data.Add(screen, scale);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(FullScreens))]
    public void A_full_screen_panel_stays_on_the_canvas_and_clear_of_what_grows_beside_it(string screen, float scale)
    {
        UseScale(scale);
        Host.Step(60);
        var coins = Find<ShopCoinUI>().coinTopRight!;
        (string name, string[] a, string[] b)[] apart;
        GameObject panel;
        switch (screen)
        {
            case "Missions":
                Game.menuUI.ShowDailyMission();
                panel = Find<DailyMissionUI>().Panel!;
                apart = new[] { ("coins / missions", new[] { "Coin top right" }, new[] { "Missions title", "Missions close", "Missions subtitle" }) };
                break;
            case "DailyReward":
                PlayerPrefs.DeleteKey("DailyRewardDay");
                Find<DailyRewardUI>().CheckToShowDailyReward();
                panel = Find<DailyRewardUI>().Panel!;
                apart = new[] { ("coins / gift", new[] { "Coin top right" }, new[] { "Reward title", "Reward subtitle" }) };
                break;
            case "Shop":
                PersistenData.Coin = 1000;
                Game.menuUI.OpenShop();
                panel = Find<ShopItemUI>().Panel!;
                apart = new[]
                {
                    ("title / tabs", new[] { "Shop close", "Shop title" }, new[] { "Shop tabs" }),
                    ("free coins / counter", new[] { "Free coins" }, new[] { "Coin top right" }),
                    ("free coins / title", new[] { "Free coins" }, new[] { "Shop title" }),
                    ("free coins / tabs", new[] { "Free coins" }, new[] { "Shop tabs" }),
                };
                break;
            case "Options":
                Game.menuUI.ShowOptions();
                panel = Find<OptionsUI>().Panel!;
                apart = new[] { ("done / version", new[] { "Options done" }, new[] { "Options version" }) };
                break;
            case "Results":
                StartMatch();
                WaitForFight();
                FinishMatch(win: true);
                panel = Ingame.panelPostGame;
                apart = new[] { ("coins / result header", new[] { "Coin top right" }, new[] { "Result header" }) };
                break;
            case "WeaponChoice":
                foreach (int id in new[] { 0, 3, 6 }) PersistenData.SetWeaponLevel(id, 1);
                StartMatch();
                panel = Ingame.panelSelectWeapon!;
                apart = new[]
                {
                    ("card / walk and power-ups", new[] { "Select weapon card" }, new[] { "Walk left", "Walk right", "Heal", "Immortal", "Freeze" }),
                    ("card / jump, attack and throw", new[] { "Select weapon card" }, new[] { "Jump", "Attack", "Throw" }),
                };
                break;
            case "Fight":
                // the line a run without a writable data folder shows; in the fight it must not lie on the buttons
                NotSavedNotice.Build();
                StartMatch();
                WaitForFight();
                panel = Ingame.panelInplay;
                apart = new[]
                {
                    ("not saved / walk and power-ups", new[] { NotSavedNotice.ObjectName }, new[] { "Walk left", "Walk right", "Heal", "Immortal", "Freeze" }),
                    ("not saved / jump, attack and throw", new[] { NotSavedNotice.ObjectName }, new[] { "Jump", "Attack", "Throw" }),
                };
                break;
            case "Ad":
                var ad = AdPanel.Create("Ad screen");
                ad.panel.SetActive(true);
                ad.closeButton.gameObject.SetActive(true);
                ad.skipButton.gameObject.SetActive(false);
                panel = ad.panel;
                apart = new[] { ("corners / card", new[] { "Ad tag back", "Ad kind", "Ad close" }, new[] { "Ad card" }) };
                break;
            default:
                Game.menuUI.ShowOptions();
                Click(Named("Options settings"));
                panel = Find<SettingsUI>().Panel!;
                apart = Array.Empty<(string, string[], string[])>();
                break;
        }
        // every slide and pop-in has played
        Host.RunFor(3f);
        Assert.True(panel.activeInHierarchy, screen + " did not open");
        AllOnCanvas(panel, scale);
        foreach (var (name, a, b) in apart)
        {
            var ra = UnionShown(a.SelectMany(n => Shown(Named(n))));
            var rb = UnionShown(b.SelectMany(n => Shown(Named(n))));
            Assert.False(ra is { } x && rb is { } y && Overlap(x, y), $"{screen} at {scale}: {name} overlap, {ra} / {rb}");
        }
        // the focus ring is drawn just outside the focused widget, and has to be on the canvas too
        if (UINavigator.selected is { activeInHierarchy: true } focused && focused.GetComponent<UIWidget>() is { } fw)
        {
            var r = fw.canvasRect;
            float pad = UINavigator.FocusRingPad;
            Assert.True(r.x - pad >= 0f && r.y - pad >= 0f && r.x + r.width + pad <= UIRoot.CanvasWidth && r.y + r.height + pad <= UIRoot.CanvasHeight,
                $"{screen} at {scale}: the focus ring of {focused.name} {r} leaves the canvas");
        }
        if (screen == "Fight")
        {
            // the line is back as soon as the buttons go: the pause shows it
            Find<PauseUI>().Pause();
            Host.Step(2);
            Assert.NotEmpty(Shown(Named(NotSavedNotice.ObjectName)));
        }
        _ = coins;
    }

    [Fact]
    public void The_ui_scale_row_steps_through_the_sizes_and_the_screens_follow_at_once()
    {
        Game.menuUI.ShowOptions();
        Click(Named("Options settings"));
        Click(Named("UI scale row"));
        Assert.Equal(1.1f, GameSettings.Current.uiScale, 3);
        Assert.Equal(1.1f, UIAnchor.uiScale, 3);
        Assert.Equal("110%", Find<SettingsUI>().lbUiScale!.text);
        // the Done button moved with the settings box and a click where it is drawn now still takes it
        Click(Named("UI scale row"));
        Click(Named("UI scale row"));
        Assert.Equal(1.5f, GameSettings.Current.uiScale, 3);
        Click(Named("UI scale row"));
        Assert.Equal(0.75f, GameSettings.Current.uiScale, 3);
        Click(Named("Settings done"));
        Assert.False(Find<SettingsUI>().CheckIfPanelIsOpenning());
    }
}
