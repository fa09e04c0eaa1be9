using System.Globalization;
using Ragline.Engine.UI;

namespace Ragline.Engine.Input;

public enum BindingKind { Key, Mouse, PadButton, PadAxis }

/// <summary>
/// One key, mouse button, pad button or pad axis direction that triggers an action. Written to the bindings file as
/// text: <c>key:J</c>, <c>mouse:0</c>, <c>pad:FaceLeft</c>, <c>axis:LeftX-</c> (the stick pushed to the negative side)
/// or <c>axis:RightTrigger+</c>.
/// </summary>
public readonly record struct InputBinding(BindingKind kind, int code, int sign = 1)
{
    /// <summary>How far a trigger must be pulled before its binding counts as held (sticks count past their deadzone).</summary>
    public const float AxisThreshold = 0.5f;

    public static InputBinding Of(Key k) => new(BindingKind.Key, (int)k);

    public static InputBinding Of(PadButton b) => new(BindingKind.PadButton, (int)b);

    public static InputBinding Mouse(int button) => new(BindingKind.Mouse, button);

    public static InputBinding Of(PadAxis a, int sign) => new(BindingKind.PadAxis, (int)a, sign < 0 ? -1 : 1);

    public bool IsPad => kind is BindingKind.PadButton or BindingKind.PadAxis;

    public override string ToString() => kind switch
    {
        BindingKind.Key => "key:" + (Key)code,
        BindingKind.Mouse => "mouse:" + code.ToString(CultureInfo.InvariantCulture),
        BindingKind.PadButton => "pad:" + (PadButton)code,
        _ => "axis:" + (PadAxis)code + (sign < 0 ? "-" : "+"),
    };

    /// <summary>Reads the text form; false for anything it does not name exactly.</summary>
    public static bool TryParse(string? text, out InputBinding binding)
    {
        binding = default;
        if (string.IsNullOrEmpty(text)) return false;
        int colon = text.IndexOf(':');
        if (colon <= 0) return false;
        string kind = text[..colon], name = text[(colon + 1)..];
        switch (kind)
        {
            case "key" when Enum.TryParse<Key>(name, false, out var k) && Enum.IsDefined(k) && k != Key.None && !IsNumber(name):
                binding = Of(k);
                return true;
            case "mouse" when int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int m) && m is >= 0 and < 3:
                binding = Mouse(m);
                return true;
            case "pad" when Enum.TryParse<PadButton>(name, false, out var b) && Enum.IsDefined(b) && !IsNumber(name):
                binding = Of(b);
                return true;
            case "axis" when name.Length > 1 && name[^1] is '+' or '-'
                && Enum.TryParse<PadAxis>(name[..^1], false, out var a) && Enum.IsDefined(a) && !IsNumber(name[..^1]):
                binding = Of(a, name[^1] == '-' ? -1 : 1);
                return true;
            default:
                return false;
        }
    }

    // enum parsing also takes "3" for the fourth member; the file names members only
    private static bool IsNumber(string s) => s.Length > 0 && (char.IsDigit(s[0]) || s[0] == '-');

    /// <summary>
    /// A short name for hints and the controls screen, in the current language: "J", "Space", "Mouse left", and the
    /// pad's face letters as most pads print them. Letters, digits, arrows and the face letters are the same everywhere.
    /// </summary>
    public string DisplayName => kind switch
    {
        BindingKind.Key => KeyName((Key)code),
        BindingKind.Mouse => Named(code switch { 0 => "binding.mouse_left", 1 => "binding.mouse_right", _ => "binding.mouse_middle" },
            code switch { 0 => "Mouse left", 1 => "Mouse right", _ => "Mouse middle" }),
        BindingKind.PadButton => PadName((PadButton)code),
        _ => AxisName((PadAxis)code, sign),
    };

    /// <summary>The table's text for <paramref name="key"/>, or <paramref name="english"/> where no table has it (a game without its content).</summary>
    private static string Named(string key, string english) =>
        Strings.Table.Lookup(StringTable.EnglishCode, key) != null ? Strings.Get(key) : english;

    private static string Named(string key, string englishFormat, string arrow) =>
        Strings.Table.Lookup(StringTable.EnglishCode, key) != null ? Strings.Format(key, arrow) : string.Format(CultureInfo.InvariantCulture, englishFormat, arrow);

    public static string KeyName(Key k) => k switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(CultureInfo.InvariantCulture),
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.Escape => "Esc",
        Key.LeftShift => Named("binding.key.LeftShift", "Shift"),
        Key.RightShift => Named("binding.key.RightShift", "Right Shift"),
        Key.LeftControl => Named("binding.key.LeftControl", "Ctrl"),
        Key.RightControl => Named("binding.key.RightControl", "Right Ctrl"),
        Key.LeftAlt => Named("binding.key.LeftAlt", "Alt"),
        Key.RightAlt => Named("binding.key.RightAlt", "Right Alt"),
        Key.Space or Key.Enter or Key.Backspace or Key.Tab => Named("binding.key." + k, k.ToString()),
        _ => k.ToString(),
    };

    public static string PadName(PadButton b) => b switch
    {
        PadButton.FaceDown => "A",
        PadButton.FaceRight => "B",
        PadButton.FaceLeft => "X",
        PadButton.FaceUp => "Y",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.DpadLeft => Named("binding.dpad", "D-pad {0}", "\u2190"),
        PadButton.DpadRight => Named("binding.dpad", "D-pad {0}", "\u2192"),
        PadButton.DpadUp => Named("binding.dpad", "D-pad {0}", "\u2191"),
        PadButton.DpadDown => Named("binding.dpad", "D-pad {0}", "\u2193"),
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        _ => b.ToString(),
    };

    private static string AxisName(PadAxis a, int sign) => a switch
    {
        PadAxis.LeftTrigger => "LT",
        PadAxis.RightTrigger => "RT",
        PadAxis.LeftX => Named("binding.stick", "Stick {0}", sign < 0 ? "\u2190" : "\u2192"),
        PadAxis.LeftY => Named("binding.stick", "Stick {0}", sign < 0 ? "\u2193" : "\u2191"),
        PadAxis.RightX => Named("binding.right_stick", "Right stick {0}", sign < 0 ? "\u2190" : "\u2192"),
        _ => Named("binding.right_stick", "Right stick {0}", sign < 0 ? "\u2193" : "\u2191"),
    };
}
