using Ragline.Kit;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.UI;
using Ragline.Session;

namespace Ragline.UI;

/// <summary>
/// The controls screen, opened from the options: every action with its keys and pad buttons. Pressing a row waits
/// for the next key, mouse button or pad button and binds it in place of that device's bindings (Esc gives up).
/// A binding another action also uses at the same time is shown on both rows and named in the line at the foot,
/// with a button that takes it from the other action. Every change is saved at once, in its own file.
/// </summary>
public sealed class ControlsUI : GameUI
{
    /// <summary>The screen to go back to when this one closes.</summary>
    public OptionsUI? options;

    public readonly List<(InputAction action, UISprite back, UILabel bindings)> rows = new();
    public UILabel lbStatus = null!;
    public UIButton resolveButton = null!;
    public TweenScale? tweener;

    /// <summary>The folder the bindings are kept in; null keeps them in memory (tests).</summary>
    public string? dataFolder;

    /// <summary>The action waiting for its new binding, or null.</summary>
    public InputAction? capturing { get; private set; }

    private (InputAction keep, InputBinding binding, IReadOnlyList<InputAction> others)? conflict;

    // set when the wait begins: the click or key that began it (seen by this frame's update) is not the binding
    private bool skipPressThatStarted;

    public void ClickShow()
    {
        Show();
        capturing = null;
        conflict = null;
        Refresh();
        if (tweener != null)
        {
            tweener.ResetToBeginning();
            tweener.PlayForward();
        }
    }

    public void ClickHide()
    {
        capturing = null;
        Hide();
        options?.ClickShow();
    }

    /// <summary>Starts waiting for the key or button to bind to <paramref name="a"/>; the actions stay quiet meanwhile.</summary>
    public void StartCapture(InputAction a)
    {
        capturing = a;
        conflict = null;
        skipPressThatStarted = true;
        Input.actionsMuted = true;
        Refresh();
    }

    /// <summary>Binds <paramref name="b"/> to the action being captured, saves, and names any conflict it makes.</summary>
    public void Capture(InputBinding b)
    {
        if (capturing is not { } a) return;
        capturing = null;
        var others = Input.actions.Rebind(a, b);
        conflict = others.Count > 0 ? (a, b, others) : null;
        Save();
        Refresh();
    }

    public void CancelCapture()
    {
        capturing = null;
        Refresh();
    }

    /// <summary>Takes the conflicting binding from the other actions, leaving it on the one just bound.</summary>
    public void ResolveConflict()
    {
        if (conflict is not { } c) return;
        Input.actions.ResolveConflict(c.keep, c.binding);
        conflict = null;
        Save();
        Refresh();
    }

    public void ResetDefaults()
    {
        Input.actions.ResetToDefaults();
        capturing = null;
        conflict = null;
        Save();
        Refresh();
    }

    protected override void Update()
    {
        if (capturing != null)
        {
            if (skipPressThatStarted)
            {
                skipPressThatStarted = false;
                return;
            }
            if (Input.GetKeyDown(Key.Escape)) CancelCapture();
            else if (Input.AnyBindingDown() is { } b) Capture(b);
            return;
        }
        // the key just bound presses nothing else: the actions come back once everything is let go
        if (Input.actionsMuted && !Input.AnythingHeld()) Input.actionsMuted = false;
    }

    protected override void OnEnable() => Strings.Changed += Refresh;

    protected override void OnDisable()
    {
        Strings.Changed -= Refresh;
        capturing = null;
        Input.actionsMuted = false;
    }

    private void Save()
    {
        if (dataFolder != null) Input.actions.Save(dataFolder);
    }

    private readonly Dictionary<UILabel, HintLine> padLines = new();

    /// <summary>A row's keys as text and its pad bindings drawn after them; "press a key" while the row waits.</summary>
    private void ShowBindings(InputAction action, UILabel bindings, ActionMap map)
    {
        if (!padLines.TryGetValue(bindings, out var line)) padLines[bindings] = line = HintLine.Over(bindings);
        bool waiting = capturing == action;
        bindings.enabled = waiting;
        bindings.text = waiting ? Strings.Get("controls.press") : "";
        line.enabled = !waiting;
        line.parts.Clear();
        if (waiting) return;
        line.parts.Add(HintPart.Text(map.Describe(action, pad: false) + "   "));
        bool any = false;
        foreach (var b in map[action])
        {
            if (!b.IsPad) continue;
            line.parts.Add(HintPart.Glyph(b));
            any = true;
        }
        if (!any) line.parts.Add(HintPart.Text("\u2014"));
    }

    public void Refresh()
    {
        var map = Input.actions;
        foreach (var (action, back, bindings) in rows)
        {
            ShowBindings(action, bindings, map);
            back.color = capturing == action ? UiTheme.Secondary : map.HasConflict(action) ? UiTheme.Danger.WithAlpha(0.85f) : UiTheme.Ink.WithAlpha(0.9f);
        }
        if (capturing is { } a)
            lbStatus.text = Strings.Format("controls.waiting", Strings.ActionName(a));
        else if (conflict is { } c)
            lbStatus.text = Strings.Format("controls.conflict", c.binding.DisplayName, string.Join(", ", c.others.Select(Strings.ActionName)));
        else
            lbStatus.text = Strings.Get("controls.help");
        resolveButton.gameObject.SetActive(conflict != null);
    }
}
