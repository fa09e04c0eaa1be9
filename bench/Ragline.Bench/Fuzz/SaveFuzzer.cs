using System.Text.Json;
using Ragline.Engine.Core;
using Ragline.Engine.Prefs;
using Ragline.Progress;

namespace Ragline.Bench.Fuzz;

/// <summary>What became of one damaged save.</summary>
public enum SaveOutcome
{
    /// <summary>Every value that still read kept its value, the rest fell back; nothing threw.</summary>
    Kept,

    /// <summary>The file could not be read at all (not JSON, not UTF-8); it was kept aside and the backup offered.</summary>
    SetAside,

    /// <summary>A value that was still whole in the file read back as something else, or a file that parsed was thrown away.</summary>
    Lost,

    /// <summary>Opening the store or reading the player's values threw.</summary>
    Crash,

    Hang,
}

/// <summary>
/// Damages a full save one change at a time, opens it through the real file store and checks the oracle: every
/// entry of the original that the damaged file still holds as it was reads back unchanged, the player's values read
/// within their ranges, and a file that cannot be read at all is set aside with the last good save offered.
/// </summary>
public sealed class SaveFuzzer : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "ragline-fuzz-save-" + Guid.NewGuid().ToString("N"));
    private readonly string original;
    private readonly JsonMutator mutator;
    private int count;

    public SaveFuzzer(int seed)
    {
        mutator = new JsonMutator(seed);
        string dir = Path.Combine(root, "original");
        using (var s = new FilePrefsStore(dir))
        {
            s.SetInt(PersistenData.CoinKey, 123_456);
            s.SetInt(PersistenData.LifeKey, 4);
            s.SetInt(PersistenData.QuickPlayLevelKey, 42);
            s.SetInt(PersistenData.UsingOutfitKey, 3);
            s.SetInt(PersistenData.UsingWeaponKey, 2);
            s.SetInt(PersistenData.TutorialCompletedKey, 1);
            for (int i = 0; i < 12; i++) s.SetInt(PersistenData.WeaponKey(i), i % 3 - 1);
            for (int i = 0; i < 7; i++) s.SetInt(PersistenData.OutfitKey(i), i % 2 == 0 ? 0 : -1);
            foreach (var t in Enum.GetNames<PowerUpType>()) s.SetInt("PowerUp" + t, 7);
            s.SetFloat("MasterVolume", 0.8f);
            s.SetFloat("Odd", float.NaN);
            s.SetString(PersistenData.DailyRewardDayKey, "2024:3:7:2");
            s.SetString(PersistenData.getKeyAdventure(1), "3:2:-1:-1:-1:-1:-1:-1");
            s.SetString("Name", "Ragline ⚔");
            s.Save();
        }
        original = File.ReadAllText(Path.Combine(dir, FilePrefsStore.FileName));
    }

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    public SaveOutcome Next(out string what)
    {
        byte[] mutant = mutator.Mutate(original);
        what = mutator.Last;
        string dir = Path.Combine(root, "case" + count++);
        Directory.CreateDirectory(dir);
        // the last good save is there as a backup, as after any earlier clean start
        File.WriteAllText(Path.Combine(dir, FilePrefsStore.BackupFileName), original);
        File.WriteAllBytes(Path.Combine(dir, FilePrefsStore.FileName), mutant);
        var run = Task.Run(() => Check(dir, mutant));
        try
        {
            if (!run.Wait(Timeout)) return SaveOutcome.Hang;
            return run.Result;
        }
        catch (AggregateException e)
        {
            what += $" ({e.InnerException?.GetType().Name}: {e.InnerException?.Message})";
            return SaveOutcome.Crash;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private SaveOutcome Check(string dir, byte[] mutant)
    {
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        IPrefsStore previous = PlayerPrefs.Store;
        try
        {
            using var store = new FilePrefsStore(dir);
            PlayerPrefs.Use(store);
            // the player's values read within their ranges, whatever the file held
            if (PersistenData.Coin is < 0 or > PersistenData.MaxCoins) return SaveOutcome.Lost;
            if (PersistenData.QuickPlayLevel is < 0 or > PersistenData.MaxQuickPlayLevel) return SaveOutcome.Lost;
            if (PersistenData.Life < 0 || PersistenData.UsingOutfit < 0 || PersistenData.UsingWeapon < -1) return SaveOutcome.Lost;
            _ = PersistenData.DailyRewardDay;
            _ = PersistenData.DailyRewardProgress;
            _ = PersistenData.GetAdventureStarCount(1);

            var whole = WholeEntries(mutant);
            if (whole == null)
                return store.BackupOffer != null && Directory.GetFiles(dir, "prefs.corrupt-*").Length == 1 ? SaveOutcome.SetAside : SaveOutcome.Lost;
            foreach (var (section, key, raw) in whole)
            {
                bool same = section switch
                {
                    "ints" => store.GetInt(key, int.MinValue).ToString(System.Globalization.CultureInfo.InvariantCulture) == raw,
                    "floats" => FloatText(store.GetFloat(key, -12345f)) == raw,
                    _ => store.GetString(key, "\u0001missing") == JsonSerializer.Deserialize<string>(raw),
                };
                if (!same) return SaveOutcome.Lost;
            }
            return SaveOutcome.Kept;
        }
        finally
        {
            PlayerPrefs.Use(previous);
            Log.ConsoleEnabled = console;
        }
    }

    private static string FloatText(float f) => float.IsFinite(f)
        ? f.ToString("R", System.Globalization.CultureInfo.InvariantCulture)
        : "\"0x" + BitConverter.SingleToUInt32Bits(f).ToString("X8", System.Globalization.CultureInfo.InvariantCulture) + "\"";

    /// <summary>
    /// The entries of the original that the mutant still holds exactly as written, or null when the mutant is no
    /// readable save at all (not UTF-8 JSON, not an object, or from a newer version).
    /// </summary>
    private List<(string section, string key, string raw)>? WholeEntries(byte[] mutant)
    {
        using var before = JsonDocument.Parse(original);
        JsonDocument after;
        try
        {
            if (!System.Text.Unicode.Utf8.IsValid(mutant)) return null;
            after = JsonDocument.Parse(mutant, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException)
        {
            return null;
        }
        using (after)
        {
            if (after.RootElement.ValueKind != JsonValueKind.Object) return null;
            if (after.RootElement.TryGetProperty("version", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int ver) && ver > FilePrefsStore.FormatVersion)
                return null;
            var whole = new List<(string, string, string)>();
            foreach (var section in before.RootElement.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object) continue;
                if (!after.RootElement.TryGetProperty(section.Name, out var s2) || s2.ValueKind != JsonValueKind.Object) continue;
                foreach (var entry in section.Value.EnumerateObject())
                {
                    if (s2.TryGetProperty(entry.Name, out var e2) && e2.GetRawText() == entry.Value.GetRawText())
                        whole.Add((section.Name, entry.Name, entry.Value.GetRawText()));
                }
            }
            return whole;
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
