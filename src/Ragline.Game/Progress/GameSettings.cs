using System.Text;
using System.Text.Json;
using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Prefs;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;

namespace Ragline.Progress;

/// <summary>
/// How the player likes the game to look, sound and behave on this computer: volumes, the display, the frame rate and
/// the comfort options. Kept in <see cref="FileName"/> in the data folder, beside the progress save and never in it;
/// applied at start and whenever the settings screen changes one. Every value read from the file is clamped to what
/// the game offers, and a file that cannot be read gives the defaults with one logged message.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const int FormatVersion = 1;

    /// <summary>The frame caps offered; 0 is unlimited.</summary>
    public static readonly int[] FrameCaps = { 60, 120, 144, 0 };

    // a window smaller than the host allows is grown back to it; larger than any monitor is of no use
    public const int MinWindowWidth = GameHost.MinWindowWidth;
    public const int MinWindowHeight = GameHost.MinWindowHeight;
    public const int MaxWindowSide = 16384;

    public float masterVolume = 1f;
    public float musicVolume = 1f;
    public float effectsVolume = 1f;
    public DisplayMode displayMode = DisplayMode.Windowed;
    public int windowWidth = Screen.width;
    public int windowHeight = Screen.height;
    public bool vSync = true;

    /// <summary>60 matches the frame rate the game has always run at.</summary>
    public int frameCap = 60;

    /// <summary>On by default: a fight left running while the player is in another window is a fight lost.</summary>
    public bool pauseOnFocusLoss = true;

    /// <summary>Health bars and team marks also told apart by shape and outline, not by green and red alone.</summary>
    public bool colourBlind;
    public bool screenShake = true;

    /// <summary>The sizes the settings screen steps through; a hand-edited value between the ends is kept as it is.</summary>
    public static readonly float[] UiScales = { 0.75f, 0.9f, 1f, 1.1f, 1.25f, 1.5f };

    /// <summary>How large the screens' elements are drawn, each about its corner, edge or the centre; 1 is the layout as built.</summary>
    public float uiScale = 1f;

    /// <summary>What one game keeps of this; held by its engine context.</summary>
    private sealed class State
    {
        public GameSettings current = new();
        public Action? changed;
    }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>The settings of this run; the launcher switches it to the ones loaded from the data folder.</summary>
    public static GameSettings Current => S.current;

    /// <summary>Raised after <see cref="Apply"/>, so what draws by a setting can follow it.</summary>
    public static event Action? Changed
    {
        add => S.changed += value;
        remove => S.changed -= value;
    }

    public static GameSettings Use(GameSettings s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var previous = S.current;
        S.current = s;
        return previous;
    }

    /// <summary>Brings every value inside what the game offers: volumes to 0..1, the window to a usable size, the frame cap to the nearest offered.</summary>
    public void Clamp()
    {
        masterVolume = Volume(masterVolume);
        musicVolume = Volume(musicVolume);
        effectsVolume = Volume(effectsVolume);
        if (!Enum.IsDefined(displayMode)) displayMode = DisplayMode.Windowed;
        windowWidth = Math.Clamp(windowWidth, MinWindowWidth, MaxWindowSide);
        windowHeight = Math.Clamp(windowHeight, MinWindowHeight, MaxWindowSide);
        uiScale = float.IsFinite(uiScale) ? Math.Clamp(uiScale, UiScales[0], UiScales[^1]) : 1f;
        if (Array.IndexOf(FrameCaps, frameCap) < 0) frameCap = frameCap <= 0 ? 0 : FrameCaps.Where(c => c > 0).MinBy(c => Math.Abs(c - frameCap));
    }

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>Hands the settings to the engine: the volumes to the mixer, the display to the window, the frame cap to the host.</summary>
    public void Apply()
    {
        AudioListener.volume = masterVolume;
        AudioMixer.SetVolume(AudioChannel.Music, musicVolume);
        AudioMixer.SetVolume(AudioChannel.Effects, effectsVolume);
        Screen.displayMode = displayMode;
        Screen.vSync = vSync;
        Application.targetFrameRate = frameCap;
        UIAnchor.uiScale = uiScale;
        S.changed?.Invoke();
    }

    public GameSettings Clone() => (GameSettings)MemberwiseClone();

    // ---------------------------------------------------------------- the file

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteNumber("masterVolume", masterVolume);
            w.WriteNumber("musicVolume", musicVolume);
            w.WriteNumber("effectsVolume", effectsVolume);
            w.WriteString("displayMode", displayMode.ToString());
            w.WriteNumber("windowWidth", windowWidth);
            w.WriteNumber("windowHeight", windowHeight);
            w.WriteBoolean("vSync", vSync);
            w.WriteNumber("frameCap", frameCap);
            w.WriteBoolean("pauseOnFocusLoss", pauseOnFocusLoss);
            w.WriteBoolean("colourBlind", colourBlind);
            w.WriteBoolean("screenShake", screenShake);
            w.WriteNumber("uiScale", uiScale);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Reads a settings file's text. A value of the wrong kind keeps its default and is named in
    /// <paramref name="problems"/>; values out of range are clamped. Throws <see cref="FormatException"/> for text that
    /// is not a JSON object.
    /// </summary>
    public static GameSettings Parse(string json, List<string>? problems = null)
    {
        var s = new GameSettings();
        using (var doc = SettingsFile.ParseJson(json))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            foreach (var p in root.EnumerateObject())
            {
                bool ok = p.Name switch
                {
                    "version" => true,
                    "masterVolume" => Float(p.Value, ref s.masterVolume),
                    "musicVolume" => Float(p.Value, ref s.musicVolume),
                    "effectsVolume" => Float(p.Value, ref s.effectsVolume),
                    "displayMode" => p.Value.ValueKind == JsonValueKind.String && Enum.TryParse(p.Value.GetString(), false, out s.displayMode)
                        && Enum.IsDefined(s.displayMode) && !char.IsDigit(p.Value.GetString()![0]),
                    "windowWidth" => Int(p.Value, ref s.windowWidth),
                    "windowHeight" => Int(p.Value, ref s.windowHeight),
                    "vSync" => Bool(p.Value, ref s.vSync),
                    "frameCap" => Int(p.Value, ref s.frameCap),
                    "pauseOnFocusLoss" => Bool(p.Value, ref s.pauseOnFocusLoss),
                    "colourBlind" => Bool(p.Value, ref s.colourBlind),
                    "screenShake" => Bool(p.Value, ref s.screenShake),
                    "uiScale" => Float(p.Value, ref s.uiScale),
                    _ => true, // a setting of a later game: left alone
                };
                if (!ok)
                {
                    problems?.Add($"{p.Name} = {p.Value.GetRawText()}");
                    if (p.Name == "displayMode") s.displayMode = DisplayMode.Windowed;
                }
            }
        }
        s.Clamp();
        return s;
    }

    private static bool Float(JsonElement e, ref float field)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v)) return false;
        field = v;
        return true;
    }

    private static bool Int(JsonElement e, ref int field)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double v)) return false;
        field = (int)Math.Clamp(Math.Round(v), int.MinValue, int.MaxValue);
        return true;
    }

    private static bool Bool(JsonElement e, ref bool field)
    {
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        field = e.GetBoolean();
        return true;
    }

    /// <summary>The settings kept in <paramref name="folder"/>; the defaults when there are none, or (logged once) when the file is broken.</summary>
    public static GameSettings Load(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new GameSettings();
        try
        {
            var problems = new List<string>();
            var s = Parse(File.ReadAllText(path), problems);
            if (problems.Count > 0) Log.Warning($"Some settings in {path} cannot be used ({string.Join(", ", problems)}); those keep their defaults");
            return s;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings in {path} cannot be used ({e.Message}); playing with the default settings");
            return new GameSettings();
        }
    }

    /// <summary>Writes through a temporary file and a rename; false (logged) when the folder cannot be written.</summary>
    public bool Save(string folder)
    {
        return SettingsFile.Save(Path.Combine(folder, FileName), ToJson(), "settings");
    }
}
