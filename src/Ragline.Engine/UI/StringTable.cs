using System.Globalization;
using System.Text.Json;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.Prefs;

namespace Ragline.Engine.UI;

/// <summary>
/// Every text a player sees, in every language shipped: one JSON file per language in a folder,
/// <c>{"language": "Deutsch", "strings": {"menu.play": "SPIELEN", …}}</c>, named by its language code
/// (<c>en.json</c>, <c>de.json</c>). English comes first and is the fallback: a key a language lacks shows the
/// English text and is logged once, a key no table has shows the key itself (logged once too).
/// </summary>
public sealed class StringTable
{
    public const string EnglishCode = "en";

    private sealed record Language(string code, string name, Dictionary<string, string> texts);

    private readonly List<Language> languages = new();
    private readonly Dictionary<string, string> keyOfEnglish = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private int current;

    /// <summary>The languages' own names, in the order the options cycle through them (English first, then by code).</summary>
    public IReadOnlyList<string> LanguageNames => languages.Select(l => l.name).ToArray();

    public IReadOnlyList<string> LanguageCodes => languages.Select(l => l.code).ToArray();

    public int Current => current;

    public string CurrentCode => languages.Count > 0 ? languages[current].code : EnglishCode;

    /// <summary>Makes language <paramref name="index"/> current; an index no language has picks the first (English).</summary>
    public void Select(int index) => current = index >= 0 && index < languages.Count ? index : 0;

    /// <summary>The keys of one language's table (empty for a code not loaded).</summary>
    public IReadOnlyCollection<string> KeysOf(string code) =>
        (IReadOnlyCollection<string>?)languages.FirstOrDefault(l => l.code == code)?.texts.Keys ?? Array.Empty<string>();

    /// <summary>A language's text for a key, without falling back (null when that table lacks it).</summary>
    public string? Lookup(string code, string key) =>
        languages.FirstOrDefault(l => l.code == code) is { } l && l.texts.TryGetValue(key, out var v) ? v : null;

    public string Get(string key)
    {
        if (languages.Count == 0) return key;
        var lang = languages[current];
        if (lang.texts.TryGetValue(key, out var text)) return text;
        var english = languages[0];
        if (english.texts.TryGetValue(key, out text))
        {
            ReportOnce(lang.code + "/" + key, $"The text \"{key}\" is missing in {lang.code}.json; showing the English");
            return text;
        }
        ReportOnce("/" + key, $"The text \"{key}\" is in no strings table; showing its key");
        return key;
    }

    /// <summary>The text for a key with <c>{0}</c>, <c>{1}</c> … filled in; a text whose places do not match its arguments shows unfilled (logged once).</summary>
    public string Format(string key, params object[] args)
    {
        string template = Get(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, args);
        }
        catch (FormatException)
        {
            ReportOnce("format/" + CurrentCode + "/" + key, $"The text \"{key}\" in {CurrentCode}.json does not take {args.Length} values; showing it unfilled");
            return template;
        }
    }

    /// <summary>The key whose English text is exactly <paramref name="english"/>, or null.</summary>
    public string? KeyOfEnglish(string english) => keyOfEnglish.TryGetValue(english, out var k) ? k : null;

    /// <summary>The key whose text is exactly <paramref name="text"/>: looked for in English, then the current language, then the others; or null.</summary>
    public string? KeyOf(string text)
    {
        if (KeyOfEnglish(text) is { } english) return english;
        for (int i = 0; i < languages.Count; i++)
        {
            var lang = languages[(current + i) % languages.Count];
            foreach (var (k, v) in lang.texts)
            {
                if (v == text) return k;
            }
        }
        return null;
    }

    private void ReportOnce(string id, string message)
    {
        if (reported.Add(id)) Log.Warning(message);
    }

    /// <summary>Every text of every language, the languages' own names included: what the game's font must be able to draw.</summary>
    public IEnumerable<string> AllTexts() => languages.SelectMany(l => l.texts.Values.Prepend(l.name));

    /// <summary>A table of the same languages with English selected and nothing reported yet (the texts are shared, never changed).</summary>
    public StringTable Copy()
    {
        var t = new StringTable();
        t.languages.AddRange(languages);
        foreach (var (k, v) in keyOfEnglish) t.keyOfEnglish[k] = v;
        return t;
    }

    /// <summary>Builds a table from (code, file text) pairs; a file that does not parse is logged and left out.</summary>
    public static StringTable FromFiles(IEnumerable<(string code, string json)> files)
    {
        var table = new StringTable();
        foreach (var (code, json) in files)
        {
            try
            {
                table.languages.Add(ParseLanguage(code, json));
            }
            catch (FormatException e)
            {
                Log.Warning($"The strings table {code}.json cannot be used ({e.Message}); that language is left out");
            }
        }
        table.languages.Sort((a, b) => a.code == b.code ? 0 : a.code == EnglishCode ? -1 : b.code == EnglishCode ? 1 : string.CompareOrdinal(a.code, b.code));
        if (table.languages.Count > 0 && table.languages[0].code != EnglishCode)
            Log.Warning("There is no English strings table (en.json); a text missing from a language shows its key");
        else if (table.languages.Count > 0)
        {
            foreach (var (k, v) in table.languages[0].texts) table.keyOfEnglish.TryAdd(v, k);
        }
        return table;
    }

    /// <summary>Every <c>*.json</c> in <paramref name="folder"/>; no folder gives an empty table (texts show their keys).</summary>
    public static StringTable Load(string folder)
    {
        var files = new List<(string, string)>();
        if (Directory.Exists(folder))
        {
            foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
            {
                try
                {
                    files.Add((Path.GetFileNameWithoutExtension(path), File.ReadAllText(path)));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Cannot read the strings table {path} ({e.Message}); that language is left out");
                }
            }
        }
        else Log.Warning($"There are no strings tables in {folder}; texts show their keys");
        return FromFiles(files);
    }

    private static Language ParseLanguage(string code, string json)
    {
        using (var doc = SettingsFile.ParseJson(json))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            string name = root.TryGetProperty("language", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : code;
            if (!root.TryGetProperty("strings", out var s) || s.ValueKind != JsonValueKind.Object) throw new FormatException("no \"strings\" object");
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in s.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"\"{p.Name}\" is not a text");
                texts[p.Name] = p.Value.GetString()!;
            }
            return new Language(code, name, texts);
        }
    }
}

/// <summary>
/// The game's strings table. Starts on the tables shipped beside the program (English selected) and is switched by the
/// host like <c>PlayerPrefs</c>; <see cref="Changed"/> tells the labels to take the new language.
/// </summary>
public static class Strings
{
    public const string FolderName = "strings";

    /// <summary>What one game keeps of this; held by its <see cref="EngineContext"/>.</summary>
    internal sealed class State
    {
        public StringTable? table;
        public Action? changed;
    }

    private static State S => EngineContext.Current.Get<State>();

    // the shipped files are read once; each game makes its own table of them (its own language and reports)
    private static readonly Lazy<StringTable> Shipped = new(() => StringTable.Load(Path.Combine(AppContext.BaseDirectory, "content", FolderName)));

    public static StringTable Table => S.table ??= Shipped.Value.Copy();

    /// <summary>Raised after the language changes (or a new table is used).</summary>
    public static event Action? Changed
    {
        add => S.changed += value;
        remove => S.changed -= value;
    }

    public static StringTable Use(StringTable t)
    {
        ArgumentNullException.ThrowIfNull(t);
        var previous = Table;
        S.table = t;
        S.changed?.Invoke();
        return previous;
    }

    /// <summary>Switches to language <paramref name="index"/> and tells every label.</summary>
    public static void Select(int index)
    {
        Table.Select(index);
        S.changed?.Invoke();
    }

    public static string Get(string key) => Table.Get(key);

    public static string Format(string key, params object[] args) => Table.Format(key, args);

    public static string ActionName(InputAction a) => Table.Get("action." + a);
}
