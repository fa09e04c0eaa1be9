using Ragline.Engine.Core;
using Ragline.Engine.Prefs;
using Ragline.Progress;
using Ragline.Templates;

namespace Ragline.Session;

/// <summary>The checked content the scenes are built from: the item catalogue, the maps, the sounds.</summary>
public sealed class GameContent
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public GameContent? Current;
        public string DataFolder = FilePrefsStore.DefaultDirectory;
    }

    private static State S => Ragline.Engine.Core.EngineContext.Current.Get<State>();

    private GameContent(Catalogue catalogue, List<MapDefinition> maps, MapDefinition tutorialMap, SoundBank sounds)
    {
        Catalogue = catalogue;
        Maps = maps;
        TutorialMap = tutorialMap;
        Sounds = sounds;
    }

    /// <summary>The content the running game loaded last (the tutorial scene and the services settings read it).</summary>
    public static GameContent? Current { get => S.Current; private set => S.Current = value; }

    /// <summary>The player's data folder (saves, log, screenshots); the launcher sets it from --data-dir.</summary>
    public static string DataFolder { get => S.DataFolder; set => S.DataFolder = value; }

    /// <summary>False when this run cannot write the data folder (the launcher found it so): keep files out of it, progress stays in memory.</summary>
    public static bool DataFolderWritable => PlayerPrefs.NotSavedReason == null;

    /// <summary>Where the controls and settings files are written: the folder of the saved progress, or null while progress is kept in memory only (tests, an unwritable folder).</summary>
    public static string? SettingsFolder => PlayerPrefs.Store is FilePrefsStore { KeptInMemory: false } f ? f.DirectoryPath : null;

    public Catalogue Catalogue { get; }

    public List<MapDefinition> Maps { get; }

    /// <summary>The first run's training arena (content/tutorial/map.json), or the first map when that file cannot be used.</summary>
    public MapDefinition TutorialMap { get; }

    public SoundBank Sounds { get; }

    /// <summary>The services' settings of this run (the launcher loads them); null: the quiet stand-ins of tests and benches.</summary>
    public Services.ServicesSettings? Services { get; set; }

    /// <summary>Why a match with this content had to stop (no map of it could be built), or null; the launcher exits with an error then.</summary>
    public string? MatchStoppedBy { get; set; }

    /// <summary>
    /// Shows the run so far in a replay window ("Watch replay" on the result and pause screens); null where there is
    /// no window to open one beside (headless runs, tests), and the buttons then do nothing.
    /// </summary>
    public Action? WatchReplay { get; set; }

    /// <summary>
    /// Loads and checks everything under <paramref name="contentFolder"/>. A bad catalogue, or no usable map, throws a
    /// <see cref="ContentException"/>; a single bad map is logged as an error and left out.
    /// </summary>
    public static GameContent Load(string contentFolder)
    {
        var catalogue = CatalogueLoader.Load(Path.Combine(contentFolder, "catalogue.json"));
        // a broken map is left out (and said loudly); the game plays the others
        var maps = MapLoader.LoadFolder(Path.Combine(contentFolder, "maps"), e => Log.Error("map left out: " + e.Message));
        var content = new GameContent(catalogue, maps, TutorialScene.LoadMap(contentFolder, maps), SoundBank.CreateDefault());
        if (!Storage.IsLoaded) Storage.Load(catalogue);
        GameSprites.RegisterAll();
        UI.ButtonFrameSprites.RegisterAll();
        WeaponIcons.RegisterAll(Storage.instance.weapons);
        Current = content;
        Log.Info($"content: {catalogue.Weapons.Count} weapons, {catalogue.Outfits.Count} outfits, {maps.Count} maps");
        return content;
    }
}
