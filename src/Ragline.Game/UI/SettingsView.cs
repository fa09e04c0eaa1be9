/*
 * Lays out the settings screen from top to bottom and binds its controls to a SettingsUI, which
 * does the changing, saving and redrawing. Build moves a running y down the card: three volume
 * rows are made in a loop, then Choice adds the rest and advances y by reference. The labels and
 * bars are stored on the SettingsUI, whose Refresh writes the current values into them. The panel
 * is returned hidden.
 */
using System.Numerics;
using Ragline.Kit;
using Ragline.Engine.Core;
using Ragline.Engine.UI;
using Ragline.Session;

namespace Ragline.UI;

/// <summary>Builds the settings screen: three volume rows with − and + and a bar, then one row per choice, pressed to change it.</summary>
public static class SettingsView
{
    public const string PanelName = "PanelSettings";

    private const float RowWidth = 700f;
    private const float RowHeight = 46f;
    /// <summary>
    /// Rows are 46 high, so a step of 52 leaves 6 between them.
    /// </summary>
    private const float RowStep = 52f;

    public static SettingsUI Build(Transform ui, OptionsUI options)
    {
        var holder = UiKit.Group(ui, "Settings");
        var settings = holder.AddComponent<SettingsUI>();
        settings.options = options;
        // SettingsUI saves here after each change; a null folder would keep changes in memory.
        settings.dataFolder = GameContent.SettingsFolder;
        var panel = UiKit.Group(holder.transform, PanelName);
        settings.Panel = panel;
        UiKit.Blocker(panel.transform, "Settings shade", 0.6f, 0);
        var box = UiKit.Group(panel.transform, "Settings box");
        settings.tweener = UiKit.PopIn(box);
        var b = box.transform;
        UiKit.Card(b, "Settings card", new Vector2(0f, -6f), new Vector2(780f, 692f), 1);
        UiKit.Label(b, "Settings title", "Settings", new Vector2(0f, 298f), UiTheme.Heading, UiTheme.Text, 700f, 3);

        // Ten rows run from 236 down to -232. An eleventh would sit at -284 and collide with the
        // DONE button at -300.
        float y = 236f;
        string[] volumeNames = { "Master volume", "Music volume", "Effects volume" };
        for (int i = 0; i < 3; i++)
        {
            // The cast relies on volumeNames being in the order of the Volume enum. The copy also
            // matters for the button lambdas: they would share i, which is 3 once the loop ends.
            var v = (SettingsUI.Volume)i;
            var row = UiKit.Sprite(b, volumeNames[i] + " row", "ui_row", new Vector2(0f, y), new Vector2(RowWidth, RowHeight), UiTheme.Ink.WithAlpha(0.9f), 20);
            Caption(row.transform, volumeNames[i]);
            var minus = UiKit.Button(row.transform, volumeNames[i] + " down", "\u2013", new Vector2(20f, 0f), new Vector2(44f, 38f), UiTheme.Neutral, () => settings.StepVolume(v, -1), depth: 24);
            if (i == 0) minus.GetComponent<UIKeyNavigation>()!.startsSelected = true;
            // Centred at 152 and 200 wide, the bar spans 52 to 252, leaving 10 units to each
            // button.
            UiKit.Sprite(row.transform, volumeNames[i] + " bar", "square", new Vector2(152f, 0f), new Vector2(settings.barWidth, 12f), UiTheme.Neutral, 22);
            var fill = UiKit.Sprite(row.transform, volumeNames[i] + " fill", "square", new Vector2(52f, 0f), new Vector2(settings.barWidth, 12f), UiTheme.Gold, 23);
            // A left-edge pivot keeps the start at 52 while Refresh changes the width, so a volume
            // of 0.4 gives 80 units, ending at 132.
            fill.pivot = new Vector2(0f, 0.5f);
            settings.volumeFill[i] = fill;
            UiKit.Button(row.transform, volumeNames[i] + " up", "+", new Vector2(284f, 0f), new Vector2(44f, 38f), UiTheme.Neutral, () => settings.StepVolume(v, 1), depth: 24);
            settings.volumeValue[i] = UiKit.LabelRight(row.transform, volumeNames[i] + " value", "100%", new Vector2(-16f, 0f), UiTheme.Tiny + 2f, UiTheme.Gold, 25);
            y -= RowStep;
        }
        settings.lbDisplay = Choice(b, "Display", ref y, settings.NextDisplayMode);
        settings.lbVSync = Choice(b, "Vsync", ref y, settings.ToggleVSync);
        settings.lbFrameCap = Choice(b, "Frame cap", ref y, settings.NextFrameCap);
        settings.lbFocus = Choice(b, "Pause when the window loses focus", ref y, settings.ToggleFocusPause);
        settings.lbColourBlind = Choice(b, "Colour-blind mode", ref y, settings.ToggleColourBlind);
        settings.lbShake = Choice(b, "Screen shake", ref y, settings.ToggleShake);
        // A press steps up and wraps to the smallest size after the largest; Left and Right pass
        // their own direction.
        settings.lbUiScale = Choice(b, "UI scale", ref y, () => settings.StepUiScale(1), settings.StepUiScale);

        UiKit.Button(b, "Settings done", "DONE", new Vector2(0f, -300f), new Vector2(240f, UiTheme.ButtonSmall), UiTheme.Primary, settings.ClickHide, depth: 10);
        // Must follow the rows, because Refresh skips labels that are still null.
        settings.Refresh();
        UIAnchor.Pin(box, UIAnchorPoint.Centre);
        panel.SetActive(false);
        return settings;
    }

    private static void Caption(Transform row, string text)
    {
        // The position is the centre of the 340-wide label: -350 + 16 + 170 = -164, so the text
        // starts 16 units inside the row's left edge.
        var l = UiKit.LabelFit(row, "Caption", text, new Vector2(-RowWidth / 2f + 16f + 170f, 0f), UiTheme.Small, UiTheme.Text, 340f, 23);
        l.alignment = UILabelAlignment.Left;
    }

    /// <summary>A whole-width row showing its current choice at the right; pressing it moves to the next choice.</summary>
    private static UILabel Choice(Transform parent, string name, ref float y, Action onClick, Action<int>? onValueStep = null)
    {
        var row = UiKit.Button(parent, name + " row", "", new Vector2(0f, y), new Vector2(RowWidth, RowHeight), UiTheme.Ink.WithAlpha(0.9f), onClick, sprite: "ui_row", depth: 20);
        // Left and Right step the value back and forth where a row has more than two
        if (onValueStep != null) row.GetComponent<UIKeyNavigation>()!.onValueStep = onValueStep;
        row.hoverScale = 1.02f;
        Caption(row.transform, name);
        // Mirrors the caption: centred at 224 and 220 wide, it ends at 334, 16 units inside the
        // right edge.
        var value = UiKit.LabelFit(row.transform, "Value", "", new Vector2(RowWidth / 2f - 16f - 110f, 0f), UiTheme.Small, UiTheme.Gold, 220f, 25);
        value.alignment = UILabelAlignment.Right;
        y -= RowStep;
        return value;
    }
}
