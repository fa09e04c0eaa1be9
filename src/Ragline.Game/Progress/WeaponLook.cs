using System.Globalization;
using Ragline.Engine.Rendering;

namespace Ragline.Progress;

/// <summary>
/// What the weapon drawing needs: a silhouette kind, colours and sizes in world units. Keys the catalogue gives
/// beyond these are kept in <see cref="extra"/> for the drawing code to interpret.
/// </summary>
public sealed class WeaponLook
{
    /// <summary>The silhouettes the drawing code knows.</summary>
    public static readonly IReadOnlyList<string> Shapes = ["pistol", "smg", "rifle", "shotgun", "sniper", "launcher", "blaster"];

    public string shape { get; init; } = "rifle";

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public string bodyColor { get; init; } = "#404040";

    /// <summary>Grip, sights and trim.</summary>
    public string accentColor { get; init; } = "#202020";

    /// <summary>Overall length from grip to muzzle.</summary>
    public float length { get; init; } = 0.8f;

    /// <summary>Body height.</summary>
    public float height { get; init; } = 0.18f;

    /// <summary>Part of the length that is bare barrel.</summary>
    public float barrelLength { get; init; } = 0.3f;

    /// <summary>Further keys, as written in the catalogue (numbers in invariant notation).</summary>
    public IReadOnlyDictionary<string, string> extra { get; init; } = new Dictionary<string, string>();

    public Color32 BodyColor32 => ParseColor(bodyColor);

    public Color32 AccentColor32 => ParseColor(accentColor);

    /// <summary>True for "#RRGGBB" and "#RRGGBBAA".</summary>
    public static bool IsColor(string text) =>
        text.Length is 7 or 9 && text[0] == '#' && text.AsSpan(1).ContainsAnyExcept("0123456789abcdefABCDEF") == false;

    /// <summary>Parses "#RRGGBB" (opaque) or "#RRGGBBAA".</summary>
    public static Color32 ParseColor(string text)
    {
        if (!IsColor(text))
            throw new FormatException($"\"{text}\" is not a colour of the form #RRGGBB or #RRGGBBAA");
        byte At(int i) => byte.Parse(text.AsSpan(i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        return new Color32(At(1), At(3), At(5), text.Length == 9 ? At(7) : (byte)255);
    }
}
