using Ragline.Engine.Rendering;
using Ragline.Progress;

namespace Ragline.Templates;

/// <summary>Registers each catalogue weapon's shop sprite (its <see cref="WeaponData.sprName"/>) as an icon of the weapon's own look.</summary>
public static class WeaponIcons
{
    public static void RegisterAll(IEnumerable<WeaponData> weapons)
    {
        foreach (var w in weapons)
        {
            if (string.IsNullOrEmpty(w.sprName)) continue;
            var look = w.look;
            SpriteLibrary.Register(w.sprName, (g, rect, tint, deg) => WeaponArt.DrawIcon(g, look, rect, tint, deg));
        }
    }
}
