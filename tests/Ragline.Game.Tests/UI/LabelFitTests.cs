using Ragline.Engine.Core;
using Ragline.Engine.Prefs;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Session;
using Ragline.UI;

namespace Ragline.Tests.UI;

/// <summary>
/// Every label the main screens show, in each language and laid out with the game's own font: its text whole inside
/// its box at a readable size, inside the button it sits on, and clear of the icon beside it.
/// </summary>
public sealed class LabelFitTests : ScreenFixture, IDisposable
{
    private readonly FontSet font;

    public LabelFitTests()
    {
        font = FontSet.Load(null, withWindow: false, texts: Strings.Table.AllTexts());
        // the window lays labels out with the font's own widths; the headless estimate is off by a fifth either way
        if (!font.IsApproximate) UIText.measureGraphics = new RecordingGraphics { Measure = font.Measure };
    }

    public new void Dispose()
    {
        UIText.measureGraphics = null;
        Strings.Select(0);
        font.Dispose();
        base.Dispose();
    }

    private static readonly string[] Screens = { "Menu", "Shop", "ShopVideoUpgrade", "Options", "Settings", "Missions", "DailyReward", "Results", "Pause", "WeaponChoice", "Training" };

    public static TheoryData<string, string> ScreensInEveryLanguage()
    {
        var data = new TheoryData<string, string>();
        var codes = StringTable.Load(Path.Combine(AppContext.BaseDirectory, "content", Strings.FolderName)).LanguageCodes;
        foreach (var screen in Screens)
        {
            foreach (var code in codes) data.Add(screen, code);
        }
        return data;
    }

    /// <summary>Opens <paramref name="screen"/> the way a player reaches it and returns what to look at.</summary>
    private GameObject Open(string screen)
    {
        switch (screen)
        {
            case "Menu":
                Host.Step(60);
                return Game.menuUI.Panel!;
            case "Shop":
                // a weapon of the player's: its upgrade button shows, with the coin beside the caption
                PersistenData.Coin = 100000;
                PersistenData.SetWeaponLevel(0, 1);
                Game.menuUI.OpenShop();
                return Find<ShopItemUI>().Panel!;
            case "ShopVideoUpgrade":
                // at some levels the upgrade button offers a video instead, with its own icon beside the same caption
                PersistenData.Coin = 100000;
                PersistenData.SetWeaponLevel(0, 4);
                Game.menuUI.OpenShop();
                Host.Step(2);
                Assert.True(Named("Upgrade video").activeInHierarchy, "the upgrade button shows no video face");
                return Find<ShopItemUI>().Panel!;
            case "Options":
                Game.menuUI.ShowOptions();
                return Find<OptionsUI>().Panel!;
            case "Settings":
                Game.menuUI.ShowOptions();
                Click(Named("Options settings"));
                return Find<SettingsUI>().Panel!;
            case "Missions":
                Game.menuUI.ShowDailyMission();
                return Find<DailyMissionUI>().Panel!;
            case "DailyReward":
                PlayerPrefs.DeleteKey("DailyRewardDay");
                Find<DailyRewardUI>().CheckToShowDailyReward();
                return Find<DailyRewardUI>().Panel!;
            case "Results":
                StartMatch();
                WaitForFight();
                FinishMatch(win: true);
                return Ingame.panelPostGame;
            case "Pause":
                StartMatch();
                WaitForFight();
                Find<PauseUI>().Pause();
                Host.Step(2);
                return Find<PauseUI>().gameObject;
            case "WeaponChoice":
                foreach (int id in new[] { 0, 3, 6 }) PersistenData.SetWeaponLevel(id, 1);
                StartMatch();
                return Ingame.panelSelectWeapon!;
            default:
                SceneFlow.Register();
                SceneManager.LoadScene(SceneFlow.Tutorial);
                Host.Step(2);
                var tut = EngineObject.FindObjectOfType<TutorialController>() ?? throw new InvalidOperationException("no tutorial in the scene");
                // the first dialog is looked at below; the second is opened after it
                return tut.gameObject;
        }
    }

    [Theory]
    [MemberData(nameof(ScreensInEveryLanguage))]
    public void Every_label_reads_whole_inside_its_widget_and_clear_of_its_icon(string screen, string code)
    {
        if (font.IsApproximate) return; // no font file on this machine: nothing real to measure with
        Strings.Select(Strings.Table.LanguageCodes.ToList().IndexOf(code));
        var root = Open(screen);
        // every slide and pop-in has played
        Host.RunFor(3f);
        var misfits = new List<string>();
        int looked = Check(root, misfits);
        if (screen == "Training")
        {
            EngineObject.FindObjectOfType<TutorialController>()!.ShowSecondPanel();
            Host.RunFor(3f);
            looked += Check(root, misfits);
        }
        Assert.True(looked > 0, $"{screen} in {code} shows no text");
        Assert.True(misfits.Count == 0, $"{screen} in {code}:\n" + string.Join("\n", misfits.Distinct()));
    }

    /// <summary>Adds what is wrong with each shown label under <paramref name="root"/>; returns how many it looked at.</summary>
    private static int Check(GameObject root, List<string> misfits)
    {
        // the training's dialogs live on a canvas of their own: look at every shown label of the scene there
        var labels = root.GetComponent<TutorialController>() != null
            ? EngineObject.FindObjectsOfType<UILabel>()
            : root.GetComponentsInChildren<UILabel>();
        int looked = 0;
        foreach (var label in labels)
        {
            if (!label.enabled || !label.gameObject.activeInHierarchy || label.finalAlpha <= 0.01f) continue;
            if (label.processedText.Length == 0) continue;
            looked++;
            string key = label.GetComponent<UILocalize>() is { } loc ? $" ({loc.key})" : "";
            string what = $"{label.name}{key} \"{label.processedText}\"";
            var text = TextRect(label);
            var box = label.canvasRect;
            if (label.overflow != UILabelOverflow.ResizeFreely && (text.width > box.width + 0.5f || text.height > box.height + 0.5f))
                misfits.Add($"{what}: text {text.width:0}x{text.height:0} outgrows its {box.width:0}x{box.height:0} box");
            if (label.finalFontSize < label.fontSize * MinShrink)
                misfits.Add($"{what}: shrunk to {label.finalFontSize:0} from {label.fontSize:0}, too small to read");
            if (ButtonOf(label) is { } button && !Inside(text, button.canvasRect))
                misfits.Add($"{what}: text {text} runs off its button {button.name} {button.canvasRect}");
            foreach (var icon in IconsBeside(label))
            {
                if (Overlap(text, icon.canvasRect)) misfits.Add($"{what}: text {text} runs under {icon.name} {icon.canvasRect}");
            }
        }
        return looked;
    }

    // the labels may shrink a longer translation, but a quarter off is as far as it stays easy to read
    private const float MinShrink = 0.75f;

    /// <summary>Where the letters are drawn: the printed size placed in the label's box by its alignment and pivot.</summary>
    private static Rect TextRect(UILabel l)
    {
        var r = l.canvasRect;
        float scale = l.width > 0f ? r.width / l.width : 1f;
        float tw = l.printedSize.X * scale, th = l.printedSize.Y * scale;
        float x = l.alignment switch
        {
            UILabelAlignment.Left => r.x,
            UILabelAlignment.Right => r.x + r.width - tw,
            _ => r.x + (r.width - tw) / 2f,
        };
        float y = r.y + (r.height - th) * (1f - l.pivot.Y);
        return new Rect(x, y, tw, th);
    }

    /// <summary>The face of the nearest button the label sits on, if any.</summary>
    private static UIWidget? ButtonOf(UILabel label)
    {
        for (var t = label.transform.parent; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<UIButton>() != null) return t.gameObject.GetComponent<UIWidget>();
        }
        return null;
    }

    /// <summary>The shown icons next to the label under the same parent.</summary>
    private static IEnumerable<UIWidget> IconsBeside(UILabel label)
    {
        var parent = label.transform.parent;
        if (parent == null) yield break;
        for (int i = 0; i < parent.childCount; i++)
        {
            var go = parent.GetChild(i).gameObject;
            if (go == label.gameObject || !go.activeInHierarchy || !go.name.EndsWith(" icon", StringComparison.Ordinal)) continue;
            if (go.GetComponent<UISprite>() is { enabled: true } s && s.finalAlpha > 0.01f) yield return s;
        }
    }

    // half a pixel of slack for rounding
    private static bool Inside(Rect a, Rect b) =>
        a.x >= b.x - 0.5f && a.y >= b.y - 0.5f && a.x + a.width <= b.x + b.width + 0.5f && a.y + a.height <= b.y + b.height + 0.5f;

    private static bool Overlap(Rect a, Rect b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;
}
