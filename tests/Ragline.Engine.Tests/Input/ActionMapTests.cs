/*
 * Feeds hand-made device frames into the static Input class and checks which actions they trigger,
 * then works on ActionMap itself: rebinding, conflicts, reset, saving and loading. Tests of
 * triggering go through Frame, which hands one InputFrame to Input.BeginFrame, so each call counts
 * as one game frame. Tests of the map mostly build their own ActionMap and leave Input alone.
 * Input is shared by the whole process, so it is reset before and after each test, and files go to
 * a temporary folder that is deleted at the end.
 */
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.Tests.Prefs;

namespace Ragline.Engine.Tests.Input;

using Input = Ragline.Engine.Input.Input;

/// <summary>The action map: which device state triggers which action, rebinding and its conflicts, and the bindings file.</summary>
public sealed class ActionMapTests : IDisposable
{
    private readonly TempDir dir = new();

    public ActionMapTests() => Input.Reset();

    public void Dispose()
    {
        Input.Reset();
        dir.Dispose();
    }

    /// <summary>
    /// Starts from an empty InputFrame each time, so nothing carries over from the frame before: a
    /// key that should stay held has to be added again, and PadConnected has to be set again.
    /// </summary>
    private static void Frame(Action<InputFrame> fill)
    {
        var f = new InputFrame();
        fill(f);
        Input.BeginFrame(f);
    }

    /// <summary>
    /// Each row gives a reason for the failure message, the device state and the action it must
    /// trigger. Pad rows set PadConnected themselves, since buttons and axes of an unconnected pad
    /// are ignored. LeftX is negative to the left and LeftY positive upwards.
    /// </summary>
    public static TheoryData<string, Action<InputFrame>, InputAction> Triggers => new()
    {
        { "second key of three", f => f.KeysDown.Add(Key.Space), InputAction.Jump },
        { "pad button", f => { f.PadConnected = true; f.PadDown.Add(PadButton.FaceDown); }, InputAction.Jump },
        { "mouse button", f => f.MouseDown[0] = true, InputAction.Attack },
        { "trigger past half", f => { f.PadConnected = true; f.PadAxes[(int)PadAxis.RightTrigger] = 0.8f; }, InputAction.Attack },
        { "stick pushed left", f => { f.PadConnected = true; f.PadAxes[(int)PadAxis.LeftX] = -0.6f; }, InputAction.WalkLeft },
        { "stick pushed up, in the menus", f => { f.PadConnected = true; f.PadAxes[(int)PadAxis.LeftY] = 0.9f; }, InputAction.MenuUp },
        { "pad power-up", f => { f.PadConnected = true; f.PadDown.Add(PadButton.DpadUp); }, InputAction.PowerUpHeal },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Any_binding_of_an_action_triggers_it_and_goes_down_once(string why, Action<InputFrame> fill, InputAction action)
    {
        Frame(fill);
        Assert.True(Input.GetAction(action), why);
        Assert.True(Input.GetActionDown(action), why);
        // The same state in a second frame means held: GetAction stays true, while GetActionDown
        // compares with the frame before and turns false.
        Frame(fill);
        Assert.True(Input.GetAction(action), why);
        Assert.False(Input.GetActionDown(action), why + ": still held is no new press");
    }

    [Fact]
    public void A_stick_in_its_deadzone_a_light_trigger_and_a_button_of_an_unplugged_pad_trigger_nothing()
    {
        Frame(f =>
        {
            f.PadConnected = true;
            f.PadAxes[(int)PadAxis.LeftX] = -0.2f;
            f.PadAxes[(int)PadAxis.RightTrigger] = 0.3f;
        });
        Assert.False(Input.GetAction(InputAction.WalkLeft));
        Assert.False(Input.GetAction(InputAction.Attack));
        // The new frame leaves PadConnected false, so the pressed button must not count, although
        // the pad was connected one frame earlier.
        Frame(f => f.PadDown.Add(PadButton.FaceDown));
        Assert.False(Input.GetAction(InputAction.Jump));
    }

    [Fact]
    public void Rebinding_attack_to_K_drops_J_but_keeps_the_mouse_and_the_pad()
    {
        var map = Input.actions;
        // Rebind returns the actions that now clash with the new binding, and K clashes with none.
        // It replaces the keyboard binding only, which is why the mouse button and FaceLeft are
        // still in the list below.
        Assert.Empty(map.Rebind(InputAction.Attack, InputBinding.Of(Key.K)));
        Frame(f => f.KeysDown.Add(Key.J));
        Assert.False(Input.GetAction(InputAction.Attack));
        Frame(f => f.KeysDown.Add(Key.K));
        Assert.True(Input.GetActionDown(InputAction.Attack));
        Assert.Contains(InputBinding.Mouse(0), map[InputAction.Attack]);
        Assert.Contains(InputBinding.Of(PadButton.FaceLeft), map[InputAction.Attack]);
    }

    [Fact]
    public void A_key_shared_within_the_fight_is_a_conflict_until_resolved_but_a_fight_key_reused_in_the_menus_is_not()
    {
        var map = new ActionMap();
        // the defaults share the arrows and Enter between the fight and the menus only
        foreach (var a in ActionMap.Actions) Assert.False(map.HasConflict(a), a + " conflicts by default");

        // Rebind applies the binding even when it clashes and only reports the clash, so Space now
        // belongs to both Attack and Jump until ResolveConflict is called.
        var conflicts = map.Rebind(InputAction.Attack, InputBinding.Of(Key.Space));
        Assert.Equal(new[] { InputAction.Jump }, conflicts);
        Assert.True(map.HasConflict(InputAction.Jump));

        // The action named here keeps the key and the others lose it: Jump gives up Space but
        // still has W, so it remains playable from the keyboard.
        map.ResolveConflict(InputAction.Attack, InputBinding.Of(Key.Space));
        Assert.DoesNotContain(InputBinding.Of(Key.Space), map[InputAction.Jump]);
        Assert.Contains(InputBinding.Of(Key.W), map[InputAction.Jump]);
        Assert.False(map.HasConflict(InputAction.Attack));

        Assert.Empty(map.Rebind(InputAction.MenuPress, InputBinding.Of(Key.J)));
        // Q is a default key of Throw. Unlike MenuPress, Back is checked against the fight
        // actions, so sharing a key with one of them is reported.
        Assert.Equal(new[] { InputAction.Throw }, map.Rebind(InputAction.Back, InputBinding.Of(Key.Q)));
    }

    [Fact]
    public void Reset_brings_back_every_default()
    {
        var map = new ActionMap();
        map.Rebind(InputAction.Jump, InputBinding.Of(Key.K));
        // Removing a binding and replacing one are different edits, and the reset has to undo
        // both.
        map.Remove(InputAction.Throw, InputBinding.Of(Key.Q));
        map.ResetToDefaults();
        foreach (var a in ActionMap.Actions) Assert.Equal(ActionMap.DefaultsOf(a), map[a]);
    }

    [Fact]
    public void Bindings_survive_the_file_and_actions_the_file_leaves_out_keep_their_defaults()
    {
        var map = new ActionMap();
        map.Rebind(InputAction.Attack, InputBinding.Of(Key.K));
        // The second argument is the side of the axis, so the sign has to survive the file along
        // with the axis name.
        map.Rebind(InputAction.Throw, InputBinding.Of(PadAxis.RightY, -1));
        Assert.True(map.Save(dir.Path));

        var back = ActionMap.Load(dir.Path);
        foreach (var a in ActionMap.Actions) Assert.Equal(map[a], back[a]);

        // The list in the file replaces the defaults of Jump as a whole and keeps its order; it is
        // not merged with them. Attack is not mentioned, so it keeps its defaults.
        var partial = ActionMap.Parse("""{"version":1,"bindings":{"Jump":["key:K","mouse:1"]}}""");
        Assert.Equal(new[] { InputBinding.Of(Key.K), InputBinding.Mouse(1) }, partial[InputAction.Jump]);
        Assert.Equal(ActionMap.DefaultsOf(InputAction.Attack), partial[InputAction.Attack]);
    }

    /// <summary>
    /// One bad entry spoils the whole file. The two rows with numbers matter because Enum.TryParse
    /// accepts numeric text, so a parser relying on it alone would take "3" or "7" as a valid name.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "not JSON", "{\"bindings\": " },
        { "no bindings object", "{\"version\":1}" },
        { "unknown action", """{"bindings":{"Dance":["key:K"]}}""" },
        { "action by number", """{"bindings":{"3":["key:K"]}}""" },
        { "unknown key", """{"bindings":{"Jump":["key:Banana"]}}""" },
        { "key by number", """{"bindings":{"Jump":["key:7"]}}""" },
        { "mouse button out of range", """{"bindings":{"Jump":["mouse:7"]}}""" },
        { "axis without a side", """{"bindings":{"Jump":["axis:LeftX"]}}""" },
        { "not a list", """{"bindings":{"Jump":"key:K"}}""" },
        { "not a text", """{"bindings":{"Jump":[3]}}""" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_bindings_file_gives_the_defaults_and_one_logged_message(string why, string text)
    {
        File.WriteAllText(Path.Combine(dir.Path, ActionMap.FileName), text);
        var logged = new List<string>();
        void OnLog(LogLevel level, string message) => logged.Add(message);
        // Log.Written is a static event, so the handler is removed in the finally block; left in
        // place, it would go on collecting messages from later tests.
        Log.Written += OnLog;
        ActionMap map;
        try
        {
            map = ActionMap.Load(dir.Path);
        }
        finally
        {
            Log.Written -= OnLog;
        }
        foreach (var a in ActionMap.Actions) Assert.Equal(ActionMap.DefaultsOf(a), map[a]);
        Assert.True(logged.Count == 1, $"{why}: {logged.Count} messages");
        Assert.Contains(ActionMap.FileName, logged[0]);
        Assert.Contains("default controls", logged[0], StringComparison.Ordinal);
    }

    [Fact]
    public void While_the_actions_are_muted_nothing_triggers_but_the_key_to_bind_is_still_seen()
    {
        // Muting stops the actions but not the devices beneath them: AnyBindingDown and
        // AnythingHeld still see Space, which lets a rebinding screen read the next key without
        // the game reacting to it.
        Input.actionsMuted = true;
        Frame(f => f.KeysDown.Add(Key.Space));
        Assert.False(Input.GetActionDown(InputAction.Jump));
        Assert.Equal(InputBinding.Of(Key.Space), Input.AnyBindingDown());
        Assert.True(Input.AnythingHeld());
    }
}
