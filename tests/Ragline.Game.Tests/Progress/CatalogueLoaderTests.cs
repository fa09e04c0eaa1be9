/*
 * Checks that CatalogueLoader reads a good catalogue in full and refuses a bad one with a
 * ContentException that says where the fault is. Most tests start from one small valid JSON
 * fixture. The refusal tests change a single node of it through Mutate, write the result to a
 * temporary folder and load it from there, so the one change is the only possible cause of the
 * error. Other tests cover the shipped catalogue, malformed JSON, a wrong top level and a missing
 * file.
 */
using System.Text.Json.Nodes;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Combat;
using Ragline.Progress;

namespace Ragline.Tests.Progress;

/// <summary>
/// xUnit makes a new instance for each case, so every case works in a temporary folder of its own,
/// created in the constructor and deleted in Dispose.
/// </summary>
public sealed class CatalogueLoaderTests : IDisposable
{
    /// <summary>The smallest catalogue that passes: a plain gun, a grenade gun, two outfits, the three power-ups, a two-day gift calendar.</summary>
    private const string ValidFixture = """
        {
          "weapons": [
            { "id": 0, "itemName": "Pistol", "priceCoin": 100, "baseAmmo": 10, "upgradeAmmo": 2, "sprName": "w0",
              "damage": 10, "shootCooldown": 0.5, "recoilForce": 4, "spread": 3, "attackType": "Single",
              "look": { "shape": "pistol", "bodyColor": "#112233", "length": 0.5 },
              "sound": { "wave": "square", "pitch": 600, "duration": 0.1 } },
            { "id": 1, "itemName": "Launcher", "priceCoin": 0, "baseAmmo": 3, "upgradeAmmo": 0, "sprName": "w1",
              "damage": 40, "shootCooldown": 1.5, "recoilForce": 8, "spread": 0, "attackType": "Grenade",
              "bounceCount": 2, "blast": { "radius": 4, "force": 1000 },
              "look": { "shape": "launcher", "bodyColor": "#445566AA", "length": 0.9, "barrelLength": 0.3, "stripes": 2 },
              "sound": { "wave": "noise", "pitch": 150, "duration": 0.3 } }
          ],
          "outfits": [
            { "id": 0, "name": "Classic", "hpModifier": 0, "speedModifier": 0, "price": 0, "spriteName": "o0" },
            { "id": 1, "name": "Tough", "hpModifier": 30, "speedModifier": -10, "price": 500, "spriteName": "o1" }
          ],
          "powerUps": [
            { "type": "Heal", "itemName": "Medkit", "price": 100, "desc": "Full health.", "sprName": "p0" },
            { "type": "Immortal", "itemName": "Shield", "price": 200, "desc": "", "sprName": "p1" },
            { "type": "Freeze", "itemName": "Freeze", "price": 300, "desc": "Stops everyone else.", "sprName": "p2" }
          ],
          "dailyRewards": [
            { "day": 1, "coins": 100 },
            { "day": 2, "coins": 250 }
          ]
        }
        """;

    /// <summary>
    /// Passed as the value to delete a node instead of replacing it. It is not valid JSON, so it
    /// can't be mistaken for a real replacement.
    /// </summary>
    private const string Remove = "<remove>";

    /// <summary>
    /// The GUID keeps cases that run at the same time from sharing a catalogue.json.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragline-tests", Guid.NewGuid().ToString("N"));

    public CatalogueLoaderTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_shipped_catalogue_loads_and_has_what_the_game_needs()
    {
        // Loads the real content copied next to the test binaries, so editing that catalogue can
        // make this test fail.
        Catalogue c = CatalogueLoader.Load(Path.Combine(AppContext.BaseDirectory, "content", "catalogue.json"));

        Assert.Equal("content/catalogue.json", c.Source);
        Assert.True(c.Weapons.Count >= 10);
        // Both sides are in enum order, so this holds only if each attack type is used by at least
        // one weapon.
        Assert.Equal(Enum.GetValues<Weapon_Attack_Type>(), c.Weapons.Select(w => w.attackType).Distinct().Order());
        Assert.Equal(c.Weapons.Count, c.Weapons.Select(w => w.itemName).Distinct().Count());
        Assert.All(c.Weapons.Where(w => w.attackType == Weapon_Attack_Type.Grenade), w => Assert.NotNull(w.blast));

        Assert.True(c.Outfits.Count >= 6);
        // The first outfit must be free and leave health and speed unchanged.
        Assert.Equal((0, 0, 0), (c.Outfits[0].price, c.Outfits[0].hpModifier, c.Outfits[0].speedModifier));
        // The order counts here, not just the presence of the three types.
        Assert.Equal(new[] { PowerUpType.Heal, PowerUpType.Immortal, PowerUpType.Freeze }, c.PowerUps.Select(p => p.type));
    }

    [Fact]
    public void The_fixture_reads_back_every_field_and_fills_defaults()
    {
        Catalogue c = CatalogueLoader.Parse(ValidFixture, "catalogue.json");

        WeaponData pistol = c.Weapons[0];
        Assert.Equal((0, "Pistol", 100, 10, 2, "w0"), (pistol.id, pistol.itemName, pistol.priceCoin, pistol.baseAmmo, pistol.upgradeAmmo, pistol.sprName));
        Assert.Equal((10f, 0.5f, 4f, 3f), (pistol.damage, pistol.shootCooldown, pistol.recoilForce, pistol.spread));
        // The pistol leaves these four fields out of the fixture, so the values are the loader's
        // defaults.
        Assert.Equal((1, 1, 100f, 0), (pistol.multipleShotCount, pistol.burstShotCount, pistol.bulletSpeed, pistol.bounceCount));
        Assert.Null(pistol.blast);
        Assert.Equal(600f, pistol.sound.pitchEnd); // a steady tone unless a sweep is given

        WeaponData launcher = c.Weapons[1];
        Assert.Equal(Weapon_Attack_Type.Grenade, launcher.attackType);
        Assert.Equal((4f, 1000f, 0f), (launcher.blast!.radius, launcher.blast.force, launcher.blast.screenShakeForce));
        // "stripes" is not a field of its own in the look, so it lands in extra, where the number
        // 2 is kept as text.
        Assert.Equal("2", launcher.look.extra["stripes"]);
        // The last pair of an eight-digit colour is its alpha.
        Assert.Equal(new Color32(0x44, 0x55, 0x66, 0xAA), launcher.look.BodyColor32);

        Assert.Equal((1, "Tough", 30, -10, 500, "o1"), (c.Outfits[1].id, c.Outfits[1].name, c.Outfits[1].hpModifier, c.Outfits[1].speedModifier, c.Outfits[1].price, c.Outfits[1].spriteName));
        Assert.Equal(("Medkit", 100, "Full health.", "p0"), (c.PowerUps[0].itemName, c.PowerUps[0].price, c.PowerUps[0].desc, c.PowerUps[0].sprName));
        Assert.Equal(new[] { 100, 250 }, c.DailyRewards);
    }

    /// <summary>
    /// Leaving the section out is allowed, while an empty list is refused, as a row of the broken
    /// entry test shows.
    /// </summary>
    [Fact]
    public void A_catalogue_without_a_gift_calendar_loads_with_an_empty_one()
    {
        JsonNode root = JsonNode.Parse(ValidFixture)!;
        root.AsObject().Remove("dailyRewards");

        Assert.Empty(CatalogueLoader.Parse(root.ToJsonString(), "catalogue.json").DailyRewards);
    }

    /// <summary>
    /// Each row holds the path to change, its new JSON value, then the entry, field and start of
    /// the problem expected in the error. An entry is labelled with its index and its name, but
    /// with the index alone when the name is empty or the entry has none, as with gift days. Field
    /// is null when the fault lies in the entry or section itself. Some limits depend on other
    /// fields: a bounceCount of 0 is refused for the grenade weapon, though the Single pistol loads
    /// with 0.
    /// </summary>
    [Theory]
    [InlineData("weapons[1].shootCooldown", "0", "weapons[1] (\"Launcher\")", "shootCooldown", "must be > 0 (got 0)")]
    [InlineData("weapons[0].damage", Remove, "weapons[0] (\"Pistol\")", "damage", "is missing")]
    [InlineData("weapons[0].damage", "\"ten\"", "weapons[0] (\"Pistol\")", "damage", "must be a number")]
    [InlineData("weapons[1].id", "5", "weapons[1] (\"Launcher\")", "id", "must be 1")]
    [InlineData("weapons[0].attackType", "\"Laser\"", "weapons[0] (\"Pistol\")", "attackType", "must be one of Single, Multiple, Burst, Grenade, Bounce")]
    [InlineData("weapons[0].priceCoin", "-1", "weapons[0] (\"Pistol\")", "priceCoin", "must be >= 0")]
    [InlineData("weapons[0].baseAmmo", "2.5", "weapons[0] (\"Pistol\")", "baseAmmo", "must be a whole number")]
    [InlineData("weapons[0].spread", "120", "weapons[0] (\"Pistol\")", "spread", "must be <= 90")]
    [InlineData("weapons[0].itemName", "\"\"", "weapons[0]", "itemName", "must not be empty")]
    [InlineData("weapons[0].dmg", "5", "weapons[0] (\"Pistol\")", "dmg", "is not a known field")]
    [InlineData("weapons[1].blast", Remove, "weapons[1] (\"Launcher\")", "blast", "is missing")]
    [InlineData("weapons[1].bounceCount", "0", "weapons[1] (\"Launcher\")", "bounceCount", "must be >= 1")]
    [InlineData("weapons[1].blast.radius", "-2", "weapons[1] (\"Launcher\")", "blast.radius", "must be > 0")]
    [InlineData("weapons[0].look.bodyColor", "\"red\"", "weapons[0] (\"Pistol\")", "look.bodyColor", "must be a colour")]
    [InlineData("weapons[0].look.extraThing", "true", "weapons[0] (\"Pistol\")", "look.extraThing", "must be a text or a number")]
    [InlineData("weapons[0].sound.wave", "\"laser\"", "weapons[0] (\"Pistol\")", "sound.wave", "must be one of")]
    [InlineData("outfits[1].id", "0", "outfits[1] (\"Tough\")", "id", "must be 1")]
    [InlineData("outfits[1].hpModifier", "-100", "outfits[1] (\"Tough\")", "hpModifier", "must be > -100")]
    [InlineData("outfits[0].price", Remove, "outfits[0] (\"Classic\")", "price", "is missing")]
    [InlineData("powerUps[1].type", "\"Freeze\"", "powerUps[1] (\"Shield\")", "type", "must be Immortal")]
    [InlineData("powerUps[0].price", "-5", "powerUps[0] (\"Medkit\")", "price", "must be >= 0")]
    [InlineData("powerUps[2]", Remove, "powerUps", null, "must hold exactly 3 entries, Heal, Immortal, Freeze in that order (got 2)")]
    [InlineData("weapons", "[]", "weapons", null, "must not be empty")]
    [InlineData("outfits", Remove, "outfits", null, "is missing")]
    [InlineData("weapons[0]", "5", "weapons[0]", null, "must be an object")]
    [InlineData("dailyRewards[1].day", "3", "dailyRewards[1]", "day", "must be 2 (calendar days run from 1 in list order)")]
    [InlineData("dailyRewards[0].coins", "0", "dailyRewards[0]", "coins", "must be >= 1")]
    [InlineData("dailyRewards[0].coins", Remove, "dailyRewards[0]", "coins", "is missing")]
    [InlineData("dailyRewards[1].bonus", "5", "dailyRewards[1]", "bonus", "is not a known field")]
    [InlineData("dailyRewards", "[]", "dailyRewards", null, "must not be empty")]
    public void A_broken_entry_is_refused_naming_file_entry_and_field(string path, string value, string entry, string? field, string problem)
    {
        string file = WriteFixture(path, value);

        var e = Assert.Throws<ContentException>(() => CatalogueLoader.Load(file));

        // The temporary folder lies outside the game folder, so the full path is reported, with
        // forward slashes on every platform.
        Assert.Equal(file.Replace('\\', '/'), e.File);
        Assert.Equal(entry, e.Entry);
        Assert.Equal(field, e.Field);
        // Only the start is compared, because a row may leave out the tail, such as the list after
        // "must be one of".
        Assert.StartsWith(problem, e.Problem);
        string expected = field == null ? $"{e.File}: {entry}: {problem}" : $"{e.File}: {entry}: field \"{field}\" {problem}";
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void A_file_inside_the_game_folder_is_named_relative_to_it()
    {
        // The folder has to sit under the base directory for the loader to shorten its path. The
        // random suffix keeps it apart from the real content folder and from other runs.
        string folder = Path.Combine(AppContext.BaseDirectory, "content-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, "catalogue.json");
            File.WriteAllText(path, Mutate("weapons[1].shootCooldown", "0"));

            var e = Assert.Throws<ContentException>(() => CatalogueLoader.Load(path));

            // Compares the whole message, so it also fixes the separators and the "(got 0)" tail.
            Assert.Equal($"{Path.GetFileName(folder)}/catalogue.json: weapons[1] (\"Launcher\"): field \"shootCooldown\" must be > 0 (got 0)", e.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("{\n  \"weapons\": [\n    { \"id\": 0 \"itemName\": \"x\" }\n  ]\n}", 3, 15)]
    [InlineData("{\n  \"weapons\": [\n", 3, 1)]
    [InlineData("", 1, 1)]
    public void Malformed_json_names_the_file_the_line_and_the_column(string json, int line, int column)
    {
        string file = Path.Combine(dir, "catalogue.json");
        File.WriteAllText(file, json);

        var e = Assert.Throws<ContentException>(() => CatalogueLoader.Load(file));

        Assert.Equal((line, column), (e.Line, e.Column));
        Assert.StartsWith($"{file.Replace('\\', '/')}: line {line}, column {column}: is not valid JSON: ", e.Message);
        // the place is given once: the reader's own 0-based tail is left out
        Assert.DoesNotContain("LineNumber", e.Message);
    }

    /// <summary>
    /// In the second row the weapons list is empty, which is a fault too, yet the unknown section
    /// must still be named.
    /// </summary>
    [Theory]
    [InlineData("[]", "must hold an object")]
    [InlineData("{ \"weapons\": [], \"outfits\": [], \"powerUps\": [], \"extra\": 1 }", "\"extra\" is not a known section")]
    public void A_wrong_top_level_is_refused(string json, string problem)
    {
        var e = Assert.Throws<ContentException>(() => CatalogueLoader.Parse(json, "catalogue.json"));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_missing_file_is_a_content_error()
    {
        var e = Assert.Throws<ContentException>(() => CatalogueLoader.Load(Path.Combine(dir, "nope.json")));
        // Only the end is compared, since the folder part of the path differs from run to run.
        Assert.EndsWith("nope.json: file not found", e.Message);
    }

    /// <summary>
    /// Writes the changed fixture into this case's folder and returns the full path, for tests that
    /// go through Load and not Parse.
    /// </summary>
    private string WriteFixture(string path, string value)
    {
        string file = Path.Combine(dir, "catalogue.json");
        File.WriteAllText(file, Mutate(path, value));
        return file;
    }

    /// <summary>The valid fixture with the node at <paramref name="path"/> (a.b[2].c) replaced by JSON <paramref name="value"/>, or removed.</summary>
    private static string Mutate(string path, string value)
    {
        // Parsing anew gives each call its own tree, so changes don't carry over between cases.
        JsonNode root = JsonNode.Parse(ValidFixture)!;
        // Putting a dot before each bracket makes an index a step of its own:
        // "weapons[1].blast.radius" becomes weapons, [1], blast, radius.
        var steps = path.Replace("[", ".[").Split('.');
        JsonNode parent = root;
        // Stops one step short, because the change is made on the parent and the last name may not
        // exist yet. Every step before it must exist.
        for (int i = 0; i < steps.Length - 1; i++)
            parent = Step(parent, steps[i]);

        string last = steps[^1];
        JsonNode? replacement = value == Remove ? null : JsonNode.Parse(value);
        if (last.StartsWith('['))
        {
            // Cuts off the brackets, so "[2]" gives 2.
            int index = int.Parse(last[1..^1]);
            // Removing an entry shortens the list and moves later ones down, so removing
            // powerUps[2] leaves two entries.
            if (replacement == null)
                parent.AsArray().RemoveAt(index);
            else
                parent.AsArray()[index] = replacement;
        }
        else if (replacement == null)
        {
            parent.AsObject().Remove(last);
        }
        else
        {
            // Overwrites a field that exists and adds one that doesn't, which is how the unknown
            // "dmg" gets into a weapon.
            parent.AsObject()[last] = replacement;
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// Goes down one level, by index for a bracketed step and by property name otherwise. The node
    /// must exist, as null is not checked for.
    /// </summary>
    private static JsonNode Step(JsonNode node, string step) =>
        step.StartsWith('[') ? node.AsArray()[int.Parse(step[1..^1])]! : node.AsObject()[step]!;
}
