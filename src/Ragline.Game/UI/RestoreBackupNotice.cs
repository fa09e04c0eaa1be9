using System.Globalization;
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Prefs;
using Ragline.Engine.UI;
using Ragline.Kit;
using Ragline.Progress;

namespace Ragline.UI;

/// <summary>
/// The offer shown at start when the save was found damaged and a backup of the last good one exists: restore it, or
/// keep playing with what could be read. It sits above every screen until answered, and survives scene changes;
/// an unanswered offer comes back at the next start.
/// </summary>
public static class RestoreBackupNotice
{
    public const string Title = "Your save was damaged";

    public const string RestoreCaption = "Restore";

    public const string KeepCaption = "Keep current";

    /// <summary>Above the not-saved line and every screen.</summary>
    public const int CanvasDepth = 1001;

    public const string Explanation = "What could not be read is back at its default.";

    /// <summary>The question under the explanation, naming when the backup was made.</summary>
    public static string Question(PrefsBackupOffer offer) => string.Create(CultureInfo.InvariantCulture,
        $"Restore the backup from {offer.SavedAt:d MMM yyyy, HH:mm}?");

    /// <summary>Shows the offer when <paramref name="store"/> has one; returns the panel's object, or null when there is nothing to offer.</summary>
    public static GameObject? BuildIfOffered(IPrefsStore store)
    {
        if (store is not FilePrefsStore { BackupOffer: { } offer } file) return null;
        Runtime.BeginBuild();
        try
        {
            var go = new GameObject("Restore backup notice");
            go.AddComponent<UIRoot>().depth = CanvasDepth;
            UiKit.Blocker(go.transform, "Shade", depth: 0);
            var box = UiKit.Group(go.transform, "Box");
            var b = box.transform;
            UiKit.Card(b, "Card", Vector2.Zero, new Vector2(760f, 300f), depth: 1);
            UiKit.Label(b, "Title", Title, new Vector2(0f, 90f), UiTheme.Heading, UiTheme.Gold, 700f, depth: 2);
            UiKit.LabelFit(b, "Explanation", Explanation, new Vector2(0f, 30f), UiTheme.Small, UiTheme.TextMuted, 680f, depth: 2);
            UiKit.LabelFit(b, "Question", Question(offer), new Vector2(0f, -5f), UiTheme.Small, UiTheme.Text, 680f, depth: 2);
            UiKit.Button(b, "Restore", RestoreCaption, new Vector2(-160f, -90f), new Vector2(260f, 70f), UiTheme.Primary, () =>
            {
                if (file.RestoreBackup())
                {
                    // the coin display and the music follow the restored values at once
                    PersistenData.Coin = PersistenData.Coin;
                    PersistenData.Life = PersistenData.Life;
                    PersistenData.Music = PersistenData.Music;
                }
                EngineObject.Destroy(go);
            }, depth: 3);
            UiKit.Button(b, "Keep", KeepCaption, new Vector2(160f, -90f), new Vector2(260f, 70f), UiTheme.Neutral, () =>
            {
                file.DeclineBackup();
                EngineObject.Destroy(go);
            }, depth: 3);
            UIAnchor.Pin(box, UIAnchorPoint.Centre);
            EngineObject.DontDestroyOnLoad(go);
            return go;
        }
        finally
        {
            Runtime.EndBuild();
        }
    }
}
