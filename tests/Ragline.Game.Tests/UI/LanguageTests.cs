/*
 * Tests the shipped translations in two ways: against the tables on disk, which StringTable reads
 * from the content folder beside the test binaries, and against the running screens, which take
 * their texts from the static Strings. Small tables written inline check what happens with missing
 * keys and unreadable files. LanguageTests puts the static language back to index 0 when a test
 * ends, because the choice would otherwise carry over to the next test. The fit tests, for
 * localized labels and, in CodeTextFitTests, for labels filled by code, measure with the real font
 * and end early when there is none.
 */
using Ragline.Engine.Input;
using Ragline.Kit;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.UI;

namespace Ragline.Tests.UI;

/// <summary>The shipped strings tables: complete, drawable with the game's font, and followed live by the screens.</summary>
public sealed class LanguageTests : ScreenFixture, IDisposable
{
    /// <summary>
    /// Hides the fixture's Dispose instead of overriding it. The test runner calls through
    /// IDisposable, so the class must name that interface again in its base list for this method to
    /// be the one that runs; without that the language reset would be skipped.
    /// </summary>
    public new void Dispose()
    {
        Strings.Select(0);
        base.Dispose();
    }

    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "content", Strings.FolderName);

    /// <summary>
    /// Calls Load on each access, so tests that look up many texts keep the result in a local.
    /// Lookup takes the language code as an argument and so does not depend on the language
    /// selected in Strings.
    /// </summary>
    private static StringTable Shipped => StringTable.Load(Folder);

    /// <summary>
    /// One case per json file, named by its language code. The codes come from the directory and
    /// not from a loaded table, so a file the loader leaves out still gets its cases.
    /// </summary>
    public static TheoryData<string> Languages => new(Directory.GetFiles(Folder, "*.json").Select(Path.GetFileNameWithoutExtension).Select(c => c!));

    [Fact]
    public void English_and_at_least_two_more_languages_ship_with_English_first_in_the_list()
    {
        var table = Shipped;
        Assert.Equal(StringTable.EnglishCode, table.LanguageCodes[0]);
        Assert.True(table.LanguageCodes.Count >= 3);
        // The options list must follow the table's order, because the chosen language is kept as
        // an index into both.
        Assert.Equal(table.LanguageNames, Find<OptionsUI>().allLanguages);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_language_has_exactly_the_English_keys_with_the_same_places_to_fill(string code)
    {
        var table = Shipped;
        var english = table.KeysOf(StringTable.EnglishCode).ToHashSet();
        var keys = table.KeysOf(code).ToHashSet();
        // Two differences, one each way: the first finds keys the translation lacks, the second
        // finds keys that English does not have, such as a misspelt one.
        Assert.Empty(english.Except(keys));
        Assert.Empty(keys.Except(english));
        foreach (var k in english)
        {
            Assert.False(string.IsNullOrWhiteSpace(table.Lookup(code, k)), $"{code}: {k} is empty");
            Assert.Equal(Places(table.Lookup(StringTable.EnglishCode, k)!), Places(table.Lookup(code, k)!));
        }
    }

    /// <summary>
    /// Reduces a text to its sorted placeholders, so a translation may reorder them but not drop,
    /// add or repeat one: "{1} of {0}" and "{0}: {1}" both give "{0},{1}", while "{0} {0}" gives
    /// "{0},{0}". The pattern wants the closing brace right after the digits, so a place with a
    /// format, such as "{0:0}", is not counted.
    /// </summary>
    private static string Places(string text) =>
        string.Join(",", System.Text.RegularExpressions.Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_font_has_every_character_of_every_language(string code)
    {
        // the window loads the glyphs of every table, not only the language shown at start
        var table = Shipped;
        var glyphs = FontSet.Codepoints(table.AllTexts()).ToHashSet();
        foreach (var k in table.KeysOf(code))
        {
            // Runes are whole code points, so a character stored as two surrogates is looked up as
            // one value, the same unit the glyph set holds.
            foreach (var rune in table.Lookup(code, k)!.EnumerateRunes())
                Assert.True(glyphs.Contains(rune.Value), $"{code}: {k} has U+{rune.Value:X4} the font does not load");
        }
    }

    /// <summary>
    /// Walks the fallback chain with "xx" selected: "a" is found there, "b" comes from English, and
    /// "c", known to neither table, shows the key itself. Four lookups give two log entries, one
    /// for "b" despite its second lookup and one for "c".
    /// </summary>
    [Fact]
    public void A_key_a_language_lacks_shows_the_English_and_is_logged_once()
    {
        var table = StringTable.FromFiles([
            ("en", """{"language":"English","strings":{"a":"Play","b":"Quit"}}"""),
            ("xx", """{"language":"Test","strings":{"a":"Jouer"}}"""),
        ]);
        table.Select(1);
        var logged = new List<string>();
        void OnLog(LogLevel level, string message) => logged.Add(message);
        Log.Written += OnLog;
        try
        {
            Assert.Equal("Jouer", table.Get("a"));
            Assert.Equal("Quit", table.Get("b"));
            Assert.Equal("Quit", table.Get("b"));
            Assert.Equal("c", table.Get("c"));
        }
        finally
        {
            // Log.Written is static, so the handler is taken off even when an assertion throws;
            // otherwise it would go on collecting messages from later tests.
            Log.Written -= OnLog;
        }
        Assert.Equal(2, logged.Count);
        Assert.Contains("\"b\"", logged[0]);
        Assert.Contains("xx.json", logged[0]);
    }

    /// <summary>
    /// Covers two kinds of damage: "de" is valid JSON with a number where a text belongs, and "es"
    /// is not JSON. Neither may throw out of FromFiles or leave a half-read language in the list.
    /// </summary>
    [Fact]
    public void A_broken_language_file_is_left_out_and_the_others_load()
    {
        var table = StringTable.FromFiles([
            ("en", """{"language":"English","strings":{"a":"Play"}}"""),
            ("de", """{"language":"Deutsch","strings":{"a": 3}}"""),
            ("es", "{ not json"),
        ]);
        Assert.Equal(new[] { "en" }, table.LanguageCodes);
    }

    [Fact]
    public void Switching_the_language_in_the_options_changes_the_open_screens_at_once()
    {
        Game.menuUI.ShowOptions();
        var title = Named("Options title").GetComponent<UILabel>()!;
        // The search includes inactive objects, since the main buttons are switched off while the
        // options are open. The label is kept from here on, so the last assertion looks at the
        // same object and not at one built later.
        var play = EngineObject.FindObjectsOfType<UILabel>(true).First(l => l.name == "Play caption");
        Assert.Equal("Options", title.text);

        Click(Named("Language row"));

        var table = Strings.Table;
        Assert.Equal(1, PersistenData.Language);
        Assert.Equal(table.Lookup(table.LanguageCodes[1], "options.title"), title.text);
        Assert.Equal(table.LanguageNames[1], Find<OptionsUI>().lbLanguage.text);
        // the menu's own buttons, hidden behind the options, take the language when they show again
        Click(Named("Options done"));
        Assert.Equal(table.Lookup(table.LanguageCodes[1], "menu.play"), play.text);
    }

    [Fact]
    public void The_results_and_the_HUD_are_written_in_the_chosen_language()
    {
        // The language is chosen before the match starts, so the announcements made during the
        // fight are already written in it.
        Strings.Select(2);
        var code = Strings.Table.CurrentCode;
        StartMatch();
        WaitForFight();
        FinishMatch(win: true);
        Assert.Equal(Shipped.Lookup(code, "results.win"), Ingame.lbWinOrLose.text);
        Assert.Contains(Announcements, a => a.text == Shipped.Lookup(code, "hud.completed"));
        Assert.Contains(Announcements, a => a.text == Shipped.Lookup(code, "hud.fight"));
    }

    /// <summary>
    /// Each row holds a function and not a finished text, because the name must be worked out after
    /// the test has selected a language. The three strings that follow are the expected English,
    /// German and Spanish.
    /// </summary>
    public static TheoryData<string, Func<string>, string, string, string> Translated => new()
    {
        { "a weapon by its id", () => CatalogueText.Name(new WeaponData { id = 3, itemName = "Shotgun" }), "Shotgun", "Schrotflinte", "Escopeta" },
        { "an outfit by its id", () => CatalogueText.Name(new OutfitData { id = 3, name = "Knight" }), "Knight", "Ritter", "Caballero" },
        { "a power-up by its type", () => CatalogueText.Description(new PowerUp { type = PowerUpType.Freeze, desc = "Freezes every opponent in place for a few seconds." }), "Freezes every opponent in place for a few seconds.", "Friert alle Gegner ein paar Sekunden lang ein.", "Congela a todos los rivales durante unos segundos." },
        // another catalogue's weapon 3 is not the shotgun the table names: its own name shows in every language
        { "a renamed item", () => CatalogueText.Name(new WeaponData { id = 3, itemName = "Blunderbuss" }), "Blunderbuss", "Blunderbuss", "Blunderbuss" },
        { "a key", () => InputBinding.Of(Key.Space).DisplayName, "Space", "Leertaste", "Espacio" },
        { "a letter", () => InputBinding.Of(Key.K).DisplayName, "K", "K", "K" },
        { "a mouse button", () => InputBinding.Mouse(0).DisplayName, "Mouse left", "Maus links", "Ratón izquierdo" },
        { "a pad direction", () => InputBinding.Of(PadButton.DpadUp).DisplayName, "D-pad \u2191", "Steuerkreuz \u2191", "Cruceta \u2191" },
        { "a mission", () => new Mission(0, MissionType.Kill).Description.Split(' ')[0], "Kill", "Besiege", "Derrota" },
    };

    [Theory]
    [MemberData(nameof(Translated))]
    public void What_the_code_names_is_written_in_the_chosen_language(string what, Func<string> text, string en, string de, string es)
    {
        // Expected texts are keyed by code, so the order of languages in the table does not
        // matter. A further shipped language would fail here with a missing key until the rows and
        // this dictionary get a column for it.
        var expected = new Dictionary<string, string> { ["en"] = en, ["de"] = de, ["es"] = es };
        for (int i = 0; i < Strings.Table.LanguageCodes.Count; i++)
        {
            Strings.Select(i);
            Assert.True(expected[Strings.Table.CurrentCode] == text(), $"{what} in {Strings.Table.CurrentCode}: \"{text()}\"");
        }
    }

    /// <summary>
    /// Each text of the table, in the language where it is longest, measured with the game's own font at the label's size:
    /// it must fit its box with no more than a quarter shrunk off (the labels shrink a longer text to fit, but not
    /// without limit before it gets hard to read).
    /// </summary>
    [Fact]
    public void The_longest_translation_of_each_label_fits_its_box()
    {
        var table = Shipped;
        using var font = FontSet.Load(null, withWindow: false, texts: table.AllTexts());
        if (font.IsApproximate) return; // no font file on this machine: nothing real to measure with
        Game.menuUI.ShowOptions();
        Find<ControlsUI>().Show();
        Find<SettingsUI>().Show();
        var misfits = new List<string>();
        foreach (var loc in EngineObject.FindObjectsOfType<UILocalize>(true))
        {
            var label = loc.GetComponent<UILabel>()!;
            // A label that grows with its text has no fixed box to overflow.
            if (label.overflow == UILabelOverflow.ResizeFreely) continue;
            foreach (var code in table.LanguageCodes)
            {
                // A missing text is measured as an empty one, because the key comparison above
                // already reports it.
                string text = table.Lookup(code, loc.key) ?? "";
                float width = font.Measure(text, label.fontSize).X;
                // Three quarters of the full width must fit: a box 300 wide accepts a text up to
                // 400, and one of 404 fails because 303 is left after the shrink. Misfits are
                // collected so that one run lists them all.
                if (width * 0.75f > label.width) misfits.Add($"{code} {loc.key} \"{text}\": {width:0} wide in a {label.width:0} box at {label.fontSize}");
            }
        }
        Assert.Empty(misfits);
    }
}

/// <summary>
/// Complements the localized-label test for labels whose text is set from code: with no UILocalize
/// key to read, each row has to name the label and the keys it may show.
/// </summary>
public sealed class CodeTextFitTests : ScreenFixture
{
    private static readonly StringTable Shipped = StringTable.Load(Path.Combine(AppContext.BaseDirectory, "content", Strings.FolderName));

    /// <summary>Labels the code fills (item names, binding names, mission lines) and the texts each may show; a box of 0 is the label's own width.</summary>
    public static TheoryData<string, string, float> CodeFilled => new()
    {
        { "Item name", "item.weapon.|item.outfit.|item.powerup.Heal|item.powerup.Immortal|item.powerup.Freeze", 0f },
        { "Name", "item.weapon.|item.outfit.|item.powerup.Heal|item.powerup.Immortal|item.powerup.Freeze", 0f },
        { "Outfit", "item.outfit.", 0f },
        { "Power-up description", "item.powerup.Heal.desc|item.powerup.Immortal.desc|item.powerup.Freeze.desc", 460f },
        // from the row's left edge to the collect button
        { "Mission text", "mission.", 440f },
        { "Mission progress", "missions.collect|missions.collected", 250f },
        { "Equip caption", "shop.equip|shop.equipping", 0f },
        { "Bindings", "binding.", 0f },
    };

    [Theory]
    [MemberData(nameof(CodeFilled))]
    public void The_longest_translation_of_each_text_the_code_fills_in_fits_its_box(string labelName, string keys, float box)
    {
        using var font = FontSet.Load(null, withWindow: false, texts: Shipped.AllTexts());
        if (font.IsApproximate) return; // no font file on this machine: nothing real to measure with
        Find<ShopItemUI>().ShowShop();
        Host.Step(2);
        // The label is found by name and the first match is used, inactive ones included. A
        // renamed label throws here, so its row cannot pass without measuring anything.
        var label = EngineObject.FindObjectsOfType<UILabel>(true).FirstOrDefault(l => l.name == labelName)
            ?? throw new InvalidOperationException("no label " + labelName);
        float width = box > 0f ? box : label.width;
        var prefixes = keys.Split('|');
        var misfits = new List<string>();
        // An entry ending in a dot is a prefix and skips descriptions, which are longer and belong
        // to another label; any other entry must equal the key. So "item.powerup.Heal" takes that
        // name but not "item.powerup.Heal.desc", which the description row lists itself.
        foreach (var key in Shipped.KeysOf(StringTable.EnglishCode).Where(k => prefixes.Any(p => p.EndsWith('.') ? k.StartsWith(p, StringComparison.Ordinal) && !k.EndsWith(".desc", StringComparison.Ordinal) : k == p)))
        {
            foreach (var code in Shipped.LanguageCodes)
            {
                // a place to fill takes a wide number (amounts) or an arrow (pad directions)
                string text = (Shipped.Lookup(code, key) ?? "").Replace("{0}", key.StartsWith("binding.", StringComparison.Ordinal) ? "\u2190" : "3000");
                // binding names share their box with up to two others ("Mouse left / K / LT")
                if (key.StartsWith("binding.", StringComparison.Ordinal)) text += " / Stick \u2190 / K";
                float w = font.Measure(text, label.fontSize).X;
                // The same limit of a quarter shrunk off applies: the 460 wide description box
                // accepts a text up to about 613.
                if (w * 0.75f > width) misfits.Add($"{code} {key} \"{text}\": {w:0} wide in a {width:0} box at {label.fontSize}");
            }
        }
        Assert.Empty(misfits);
    }
}
