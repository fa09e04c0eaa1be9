/*
 * Creates the whole controls screen in code and returns its ControlsUI with the widget fields
 * filled in. Build makes a holder that carries the component, then a child panel with the shade,
 * the card, one button row per entry of ActionMap.Actions, the status line and the lower buttons.
 * Each row's sprite and bindings label go into controls.rows, and a press hands the row's action
 * to StartCapture. The panel is left hidden.
 */
using System.Numerics;
using Ragline.Kit;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.UI;
using Ragline.Session;

namespace Ragline.UI;

/// <summary>Builds the controls screen: the actions in two columns, the status line, and reset / resolve / done.</summary>
public static class ControlsView
{
    public const string PanelName = "PanelControls";

    private const float RowWidth = 560f;
    private const float RowHeight = 42f;
    private const float RowGap = 6f;

    public static ControlsUI Build(Transform ui, OptionsUI options)
    {
        // The component sits on the holder, not on the panel, so switching the panel off at the
        // end leaves the component's own object active.
        var holder = UiKit.Group(ui, "Controls");
        var controls = holder.AddComponent<ControlsUI>();
        controls.options = options;
        controls.dataFolder = GameContent.SettingsFolder;
        var panel = UiKit.Group(holder.transform, PanelName);
        controls.Panel = panel;
        UiKit.Blocker(panel.transform, "Controls shade", 0.6f, 0);
        var box = UiKit.Group(panel.transform, "Controls box");
        controls.tweener = UiKit.PopIn(box);
        var b = box.transform;
        UiKit.Card(b, "Controls card", new Vector2(0f, -10f), new Vector2(1220f, 680f), 1);
        UiKit.Label(b, "Controls title", "Controls", new Vector2(0f, 290f), UiTheme.Heading, UiTheme.Text, 800f, 3);

        var actions = ActionMap.Actions;
        // Rounds up, so an odd count puts the extra row on the left: 7 actions give 4 and 3.
        int perColumn = (actions.Count + 1) / 2;
        UIButton? first = null;
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            float x = i < perColumn ? -296f : 296f;
            // Rows step down by 48 units: index 0 is at 226, index 1 at 178. Index 10 would land
            // at -254, level with the status line, so a column has room for ten.
            float y = 226f - (i % perColumn) * (RowHeight + RowGap);
            // The action variable is declared inside the loop, so each row's handler keeps its own
            // action.
            var row = UiKit.Button(b, "Bind " + action, "", new Vector2(x, y), new Vector2(RowWidth, RowHeight), UiTheme.Ink.WithAlpha(0.9f),
                () => controls.StartCapture(action), sprite: "ui_row", depth: 20);
            row.hoverScale = 1.02f;
            first ??= row;
            var name = UiKit.LabelFit(row.transform, "Action", Strings.ActionName(action), new Vector2(-RowWidth / 2f + 16f + 110f, 0f), UiTheme.Tiny + 2f, UiTheme.Text, 220f, 23);
            name.alignment = UILabelAlignment.Left;
            var loc = name.gameObject.AddComponent<UILocalize>();
            loc.key = "action." + action;
            var bindings = UiKit.LabelFit(row.transform, "Bindings", "", new Vector2(RowWidth / 2f - 16f - 150f, 0f), UiTheme.Tiny + 2f, UiTheme.Gold, 300f, 23);
            bindings.alignment = UILabelAlignment.Right;
            controls.rows.Add((action, row.GetComponent<UISprite>()!, bindings));
        }
        if (first != null) first.GetComponent<UIKeyNavigation>()!.startsSelected = true;

        controls.lbStatus = UiKit.LabelFit(b, "Controls status", "", new Vector2(-180f, -256f), UiTheme.Small, UiTheme.TextMuted, 700f, 3);
        controls.resolveButton = UiKit.Button(b, "Controls resolve", "TAKE IT FROM THERE", new Vector2(360f, -256f), new Vector2(320f, 46f), UiTheme.Danger, controls.ResolveConflict, depth: 10);
        UiKit.Button(b, "Controls reset", "RESET TO DEFAULTS", new Vector2(-200f, -316f), new Vector2(340f, 56f), UiTheme.Neutral, controls.ResetDefaults, depth: 10);
        UiKit.Button(b, "Controls done", "DONE", new Vector2(200f, -316f), new Vector2(240f, 56f), UiTheme.Primary, controls.ClickHide, depth: 10);
        // Has to follow the assignments of rows, lbStatus and resolveButton; the bindings labels
        // are still empty up to here.
        controls.Refresh();
        UIAnchor.Pin(box, UIAnchorPoint.Centre);
        panel.SetActive(false);
        return controls;
    }
}
