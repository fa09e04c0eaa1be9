using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.UI;
using Ragline.Kit;

namespace Ragline.UI;

/// <summary>
/// A small line at the foot of every screen while the data folder cannot be written, so a player knows that what
/// they win this run is gone when the game closes. It lives for the whole run, above every other canvas. While the
/// fight's on-screen buttons are up it stands aside: at any UI scale they fill the foot of the screen, and a line over
/// the arena would hide the fight. It shows again with the pause, the continue offer and the results.
/// </summary>
public static class NotSavedNotice
{
    public const string Text = "Progress is not being saved: the data folder cannot be written (see --data-dir)";

    /// <summary>Above the screens and their shades, so no panel hides it.</summary>
    public const int CanvasDepth = 1000;

    /// <summary>Half the widest the line grows to with the UI scale.</summary>
    public const float MaxHalfWidth = 400f;

    public const string ObjectName = "Not saved notice";

    private const string LineName = "Line";

    public static UILabel Build()
    {
        Runtime.BeginBuild();
        try
        {
            var go = new GameObject(ObjectName);
            go.AddComponent<UIRoot>().depth = CanvasDepth;
            float y = -UIRoot.CanvasHeight / 2f + 16f;
            var line = UiKit.Group(go.transform, LineName);
            UiKit.Sprite(line.transform, "Backing", "ui_pill", new Vector2(0f, y), new Vector2(640f, 26f), UiTheme.Ink.WithAlpha(0.75f), depth: 0);
            var label = UiKit.LabelFit(line.transform, "Text", Text, new Vector2(0f, y), UiTheme.Small, UiTheme.Gold, 610f, depth: 1);
            // grows out of the bottom edge, no wider than 800
            UIAnchor.Pin(line, UIAnchorPoint.Bottom).Within(-MaxHalfWidth, -UIRoot.CanvasHeight / 2f, MaxHalfWidth, UIRoot.CanvasHeight / 2f);
            EngineObject.DontDestroyOnLoad(go);
            return label;
        }
        finally
        {
            Runtime.EndBuild();
        }
    }

    /// <summary>Hides the line while the fight's on-screen buttons show (<paramref name="buttonsShown"/>) and brings it back after; nothing when the line was never built.</summary>
    public static void MakeWayForButtons(bool buttonsShown) =>
        GameObject.Find(ObjectName)?.transform.Find(LineName)?.gameObject.SetActive(!buttonsShown);
}
