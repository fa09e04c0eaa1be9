using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Ragline.Engine.Core;
using Ragline.Engine.Prefs;

namespace Ragline.Engine.Input;

/// <summary>
/// Which keys, mouse buttons and pad buttons or axes trigger each <see cref="InputAction"/>. Every action has a list
/// of bindings (any one of them triggers it); the defaults are the controls the game has always had. The map is
/// kept in its own file in the data folder (<see cref="FileName"/>), away from the progress save, so a broken
/// bindings file costs the player nothing but their bindings.
/// </summary>
public sealed class ActionMap
{
    public const string FileName = "controls.json";
    public const int FormatVersion = 1;

    private static readonly InputAction[] AllActions = Enum.GetValues<InputAction>();
    private readonly List<InputBinding>[] bindings = new List<InputBinding>[AllActions.Length];

    public ActionMap()
    {
        for (int i = 0; i < bindings.Length; i++) bindings[i] = new List<InputBinding>();
        ResetToDefaults();
    }

    public static IReadOnlyList<InputAction> Actions => AllActions;

    /// <summary>Raised after any change, so hints can show the new key.</summary>
    public event Action? Changed;

    /// <summary>Counts the changes, so a hint can tell cheaply whether to write itself again.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<InputBinding> this[InputAction a] => bindings[(int)a];

    /// <summary>When the action is read: a shared key is only a conflict between actions read at the same time.</summary>
    public static ActionContext ContextOf(InputAction a) => a switch
    {
        InputAction.Back => ActionContext.Both,
        >= InputAction.MenuUp => ActionContext.Menu,
        _ => ActionContext.Fight,
    };

    /// <summary>
    /// The controls the game ships with. The arrows walk and move in the menus, Tab and Enter pick and take in the
    /// backpack and move and press in the menus: never read at the same time, so these are not conflicts.
    /// </summary>
    public static IReadOnlyList<InputBinding> DefaultsOf(InputAction a) => a switch
    {
        InputAction.WalkLeft => [InputBinding.Of(Key.A), InputBinding.Of(Key.Left), InputBinding.Of(PadButton.DpadLeft), InputBinding.Of(PadAxis.LeftX, -1)],
        InputAction.WalkRight => [InputBinding.Of(Key.D), InputBinding.Of(Key.Right), InputBinding.Of(PadButton.DpadRight), InputBinding.Of(PadAxis.LeftX, 1)],
        InputAction.Jump => [InputBinding.Of(Key.W), InputBinding.Of(Key.Space), InputBinding.Of(Key.Up), InputBinding.Of(PadButton.FaceDown)],
        InputAction.Attack => [InputBinding.Of(Key.J), InputBinding.Mouse(0), InputBinding.Of(PadButton.FaceLeft), InputBinding.Of(PadAxis.RightTrigger, 1)],
        InputAction.Throw => [InputBinding.Of(Key.Q), InputBinding.Of(PadButton.FaceRight)],
        // the pad's power-ups sit on the d-pad's free directions and the left trigger
        InputAction.PowerUpHeal => [InputBinding.Of(Key.Alpha1), InputBinding.Of(PadButton.DpadUp)],
        InputAction.PowerUpImmortal => [InputBinding.Of(Key.Alpha2), InputBinding.Of(PadButton.DpadDown)],
        InputAction.PowerUpFreeze => [InputBinding.Of(Key.Alpha3), InputBinding.Of(PadAxis.LeftTrigger, 1)],
        InputAction.BackpackOpen => [InputBinding.Of(Key.E), InputBinding.Of(PadButton.LeftBumper)],
        InputAction.BackpackPick => [InputBinding.Of(Key.Tab), InputBinding.Of(PadButton.RightBumper)],
        InputAction.BackpackTake => [InputBinding.Of(Key.Enter), InputBinding.Of(PadButton.FaceUp)],
        InputAction.Pause => [InputBinding.Of(Key.P), InputBinding.Of(PadButton.Start)],
        InputAction.Back => [InputBinding.Of(Key.Escape), InputBinding.Of(PadButton.Back)],
        InputAction.MenuUp => [InputBinding.Of(Key.Up), InputBinding.Of(PadButton.DpadUp), InputBinding.Of(PadAxis.LeftY, 1)],
        InputAction.MenuDown => [InputBinding.Of(Key.Down), InputBinding.Of(PadButton.DpadDown), InputBinding.Of(PadAxis.LeftY, -1)],
        InputAction.MenuLeft => [InputBinding.Of(Key.Left), InputBinding.Of(PadButton.DpadLeft), InputBinding.Of(PadAxis.LeftX, -1)],
        InputAction.MenuRight => [InputBinding.Of(Key.Right), InputBinding.Of(PadButton.DpadRight), InputBinding.Of(PadAxis.LeftX, 1)],
        InputAction.MenuNext => [InputBinding.Of(Key.Tab)],
        InputAction.MenuPress => [InputBinding.Of(Key.Enter), InputBinding.Of(PadButton.FaceDown)],
        InputAction.MenuBack => [InputBinding.Of(PadButton.FaceRight)],
        _ => [],
    };

    public void ResetToDefaults()
    {
        foreach (var a in AllActions)
        {
            bindings[(int)a].Clear();
            bindings[(int)a].AddRange(DefaultsOf(a));
        }
        Version++;
        Changed?.Invoke();
    }

    public void ResetToDefaults(InputAction a)
    {
        bindings[(int)a].Clear();
        bindings[(int)a].AddRange(DefaultsOf(a));
        Version++;
        Changed?.Invoke();
    }

    /// <summary>
    /// Binds <paramref name="b"/> to <paramref name="a"/> in place of the action's bindings of the same device (a key
    /// replaces its keys, a pad button or axis its pad bindings, a mouse button its mouse buttons), so rebinding attack
    /// to K leaves the mouse and the pad as they were. Returns the other actions the binding now conflicts with.
    /// </summary>
    public IReadOnlyList<InputAction> Rebind(InputAction a, InputBinding b)
    {
        var list = bindings[(int)a];
        list.RemoveAll(x => SameDevice(x, b));
        list.Add(b);
        Version++;
        Changed?.Invoke();
        return ConflictsOf(a, b);
    }

    /// <summary>Adds a binding beside the ones the action has (nothing when it already has it).</summary>
    public void Add(InputAction a, InputBinding b)
    {
        if (bindings[(int)a].Contains(b)) return;
        bindings[(int)a].Add(b);
        Version++;
        Changed?.Invoke();
    }

    public bool Remove(InputAction a, InputBinding b)
    {
        bool removed = bindings[(int)a].Remove(b);
        if (!removed) return false;
        Version++;
        Changed?.Invoke();
        return removed;
    }

    /// <summary>The other actions, read at the same time as <paramref name="a"/>, that <paramref name="b"/> also triggers.</summary>
    public IReadOnlyList<InputAction> ConflictsOf(InputAction a, InputBinding b)
    {
        var found = new List<InputAction>();
        foreach (var other in AllActions)
        {
            if (other == a || (ContextOf(other) & ContextOf(a)) == 0) continue;
            if (bindings[(int)other].Contains(b)) found.Add(other);
        }
        return found;
    }

    /// <summary>Whether some other action read at the same time shares one of the bindings of <paramref name="a"/>.</summary>
    public bool HasConflict(InputAction a)
    {
        foreach (var b in bindings[(int)a])
        {
            if (ConflictsOf(a, b).Count > 0) return true;
        }
        return false;
    }

    /// <summary>Keeps <paramref name="b"/> on <paramref name="keep"/> only: takes it from every action it conflicts with there.</summary>
    public void ResolveConflict(InputAction keep, InputBinding b)
    {
        foreach (var other in ConflictsOf(keep, b)) bindings[(int)other].Remove(b);
        Version++;
        Changed?.Invoke();
    }

    private static bool SameDevice(InputBinding x, InputBinding y) =>
        x.IsPad == y.IsPad && (x.IsPad || x.kind == y.kind);

    /// <summary>The first binding of the action for the device, for hints: a key (or mouse button) for keys and the mouse, a pad button for the pad.</summary>
    public InputBinding? HintBinding(InputAction a, bool pad)
    {
        InputBinding? mouse = null;
        foreach (var b in bindings[(int)a])
        {
            if (b.IsPad == pad && b.kind != BindingKind.Mouse) return b;
            if (!pad && b.kind == BindingKind.Mouse) mouse ??= b;
        }
        return mouse;
    }

    /// <summary>The names of the action's bindings for the device, joined for a hint ("W / Space / ↑"); "—" for none.</summary>
    public string Describe(InputAction a, bool pad, string separator = " / ")
    {
        var sb = new StringBuilder();
        foreach (var b in bindings[(int)a])
        {
            if (b.IsPad != pad) continue;
            if (sb.Length > 0) sb.Append(separator);
            sb.Append(b.DisplayName);
        }
        return sb.Length > 0 ? sb.ToString() : "\u2014";
    }

    // ---------------------------------------------------------------- the file

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("bindings");
            foreach (var a in AllActions)
            {
                w.WriteStartArray(a.ToString());
                foreach (var b in bindings[(int)a]) w.WriteStringValue(b.ToString());
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Reads a bindings file's text. Actions the file leaves out keep their defaults (a file from an older game that
    /// knew fewer actions still loads). Throws <see cref="FormatException"/> naming the fault for text that is not
    /// a bindings file, an unknown action or an unreadable binding.
    /// </summary>
    public static ActionMap Parse(string json)
    {
        var map = new ActionMap();
        using (var doc = SettingsFile.ParseJson(json))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("bindings", out var section) || section.ValueKind != JsonValueKind.Object)
                throw new FormatException("no \"bindings\" object");
            foreach (var p in section.EnumerateObject())
            {
                if (!Enum.TryParse<InputAction>(p.Name, false, out var action) || !Enum.IsDefined(action) || char.IsDigit(p.Name[0]))
                    throw new FormatException($"unknown action \"{p.Name}\"");
                if (p.Value.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{p.Name}\" is not a list");
                var list = map.bindings[(int)action];
                list.Clear();
                foreach (var e in p.Value.EnumerateArray())
                {
                    string? text = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
                    if (!InputBinding.TryParse(text, out var b)) throw new FormatException($"\"{p.Name}\" has an unreadable binding {e.GetRawText()}");
                    if (!list.Contains(b)) list.Add(b);
                }
            }
        }
        return map;
    }

    /// <summary>
    /// The bindings kept in <paramref name="folder"/>: the defaults when there is no file yet, and the defaults with one
    /// logged message when the file cannot be read or is broken (the broken file is left where it is until the next save).
    /// </summary>
    public static ActionMap Load(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new ActionMap();
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The controls in {path} cannot be used ({e.Message}); playing with the default controls");
            return new ActionMap();
        }
    }

    /// <summary>Writes the bindings through a temporary file and a rename, so a crash mid-write never leaves half a file. False (logged) when the folder cannot be written.</summary>
    public bool Save(string folder)
    {
        return SettingsFile.Save(Path.Combine(folder, FileName), ToJson(), "controls");
    }
}
