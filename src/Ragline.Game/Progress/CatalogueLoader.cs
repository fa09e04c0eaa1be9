/*
 * Turns catalogue text into a Catalogue, or throws a ContentException at the first rule it finds
 * broken. Load reads the file and passes its text to Parse, which hands the JSON root to Read;
 * Read checks the section names and sends each section through ReadList, which calls one entry
 * method per element. Each entry method works on a CatalogueReader that remembers which fields
 * were asked for, so a known field has to be asked for before RejectUnknown or Rest looks at what
 * is left. Nothing is kept between calls.
 */
using System.Text.Json;
using Ragline.Engine.Core;

namespace Ragline.Progress;

/// <summary>
/// Loads content/catalogue.json and checks everything the game relies on: weapon ids 0 … n−1 in list order,
/// outfit id = position, the three power-ups in type order, the daily-gift calendar's days 1 … n in order (the
/// section may be left out: no gift is offered then), every value present and in range. A bad file
/// throws a <see cref="ContentException"/>; the game does not start with a half-valid catalogue.
/// </summary>
public static class CatalogueLoader
{
    /// <summary>
    /// Strict JSON has neither comments nor trailing commas, and the parser throws on both unless
    /// told otherwise; with these options a catalogue may contain them.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // Each limit sits well above what the shipped catalogue uses and well below what breaks a match: a weapon drawn
    // 2^63 long leaves the physics without a usable shape, a speed bonus of 2^31 % flings the body out of the arena.
    public const int MaxWeapons = 64;
    public const int MaxOutfits = 64;

    /// <summary>The daily-gift calendar covers at most a month.</summary>
    public const int MaxCalendarDays = 31;

    /// <summary>Any price or reward, in coins; far below the most a player can hold.</summary>
    public const int MaxPrice = 1_000_000;

    public const int MaxDescriptionLength = 300;

    /// <summary>Further drawing or sound keys a weapon may carry (glow, barrels, scope …).</summary>
    public const int MaxExtraFields = 16;

    /// <summary>content/catalogue.json next to the executable.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "catalogue.json");

    public static Catalogue Load(string path)
    {
        string file = ContentException.DisplayPath(path);
        string json;
        // The not-found handler has to stay ahead of the general one: both of its exception types
        // derive from IOException, so in the other order a missing file would be reported as one
        // that cannot be read.
        try
        {
            json = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(file, "file not found", inner: e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, $"cannot be read: {e.Message}", inner: e);
        }
        return Parse(json, file);
    }

    /// <summary>Parses catalogue text; <paramref name="file"/> is the name used in messages.</summary>
    public static Catalogue Parse(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw ContentException.InvalidJson(file, json, e);
        }

        // Elements of a JsonDocument can't be used once it is disposed, so everything put into the
        // Catalogue has to be copied out as strings, numbers and objects before Read returns.
        using (doc)
        {
            // Such a text fails only when it is decoded, which can happen at any field, so the
            // handler spans the whole read. It would give the same message to any other
            // InvalidOperationException, such as one from asking a text element for a number; the
            // readers therefore check the value kind first.
            try
            {
                return Read(doc.RootElement, file);
            }
            catch (InvalidOperationException e)
            {
                // a \u escape that is half of a surrogate pair parses as JSON but can never become a string
                throw new ContentException(file, "holds a text that is not valid (half of a \\u surrogate pair)", inner: e);
            }
        }
    }

    private static Catalogue Read(JsonElement root, string file)
    {
        {
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentException(file, $"must hold an object with weapons, outfits and powerUps, not {CatalogueReader.Describe(root)}");
            // Names are checked before any section is read. A misspelt "dailyRewards" would
            // otherwise look like a section left out, and the gifts would vanish without a
            // message.
            foreach (JsonProperty p in root.EnumerateObject())
            {
                if (p.Name is not ("weapons" or "outfits" or "powerUps" or "dailyRewards"))
                    throw new ContentException(file, $"\"{p.Name}\" is not a known section (weapons, outfits, powerUps, dailyRewards)");
            }

            var weapons = ReadList(file, root, "weapons", "itemName", ReadWeapon, MaxWeapons);
            var outfits = ReadList(file, root, "outfits", "name", ReadOutfit, MaxOutfits);
            // The enum decides how many power-ups there must be and which names the message lists,
            // so adding a type makes a catalogue without its entry fail to load.
            string[] types = Enum.GetNames<PowerUpType>();
            var powerUps = ReadList(file, root, "powerUps", "itemName", ReadPowerUp, types.Length,
                types.Length, $"must hold exactly {types.Length} entries, {string.Join(", ", types)} in that order");
            // Only leaving the section out gives the empty list. A section that is present but
            // null or [] still goes to ReadList and is refused there.
            var dailyRewards = root.TryGetProperty("dailyRewards", out _)
                ? ReadList(file, root, "dailyRewards", "day", ReadDailyReward, MaxCalendarDays)
                : new List<int>();
            return new Catalogue(weapons, outfits, powerUps, file, dailyRewards);
        }
    }

    /// <summary>
    /// Reads one section in list order, passing each entry its zero-based index. The checks on the
    /// list itself come first, so no entry is read from a list of the wrong size. The nameField
    /// serves only to label entries in messages.
    /// </summary>
    private static List<T> ReadList<T>(string file, JsonElement root, string name, string nameField, Func<CatalogueReader, int, T> read,
        int maxCount, int? exactCount = null, string? countRule = null)
    {
        if (!root.TryGetProperty(name, out JsonElement list))
            throw new ContentException(file, "is missing", name);
        if (list.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, $"must be a list, not {CatalogueReader.Describe(list)}", name);
        if (list.GetArrayLength() == 0)
            throw new ContentException(file, "must not be empty", name);
        // Tested before the maximum so that a wrong count gets the fuller rule: four power-ups
        // where three are due are told the names and their order, not just "at most 3".
        if (exactCount is int count && list.GetArrayLength() != count)
            throw new ContentException(file, $"{countRule ?? $"must hold exactly {count} entries"} (got {list.GetArrayLength()})", name);
        if (list.GetArrayLength() > maxCount)
            throw new ContentException(file, $"must hold at most {maxCount} entries (got {list.GetArrayLength()})", name);

        var items = new List<T>();
        int index = 0;
        foreach (JsonElement element in list.EnumerateArray())
        {
            // The label is built from the raw element because the reader's constructor may already
            // throw, and its message needs to say which entry was wrong.
            var reader = new CatalogueReader(file, CatalogueReader.Label(name, index, element, nameField), element);
            items.Add(read(reader, index));
            reader.RejectUnknown();
            index++;
        }
        return items;
    }

    /// <summary>
    /// Requires the number written in the entry to equal the expected one, which rules out gaps and
    /// duplicates together. The range is left open upwards so that the message states the numbering
    /// rule: id 5 on the third weapon gives "must be 2 (…), got 5".
    /// </summary>
    private static int Id(CatalogueReader r, string field, int index, string rule)
    {
        int id = r.Int(field, atMost: int.MaxValue);
        if (id != index)
            throw r.Error(field, $"must be {index} ({rule}), got {id}");
        return id;
    }

    private static WeaponData ReadWeapon(CatalogueReader r, int index)
    {
        int id = Id(r, "id", index, "weapon ids run from 0 in list order");
        string itemName = r.String("itemName");
        int priceCoin = r.Int("priceCoin", atLeast: 0, atMost: MaxPrice);
        int baseAmmo = r.Int("baseAmmo", atLeast: 1, atMost: 1000);
        int upgradeAmmo = r.Int("upgradeAmmo", atLeast: 0, atMost: 1000);
        string sprName = r.String("sprName");
        float damage = r.Float("damage", greaterThan: 0f, atMost: 1000f);
        float shootCooldown = r.Float("shootCooldown", greaterThan: 0f, atMost: 60f);
        float recoilForce = r.Float("recoilForce", atLeast: 0f, atMost: 1000f);
        float spread = r.Float("spread", atLeast: 0f, atMost: 90f);
        Weapon_Attack_Type attackType = r.Enum<Weapon_Attack_Type>("attackType");
        int multipleShotCount = r.Int("multipleShotCount", atLeast: 1, atMost: 20, fallback: 1);
        int burstShotCount = r.Int("burstShotCount", atLeast: 1, atMost: 20, fallback: 1);
        float bulletSpeed = r.Float("bulletSpeed", greaterThan: 0f, atMost: 200f, fallback: WeaponData.DefaultBulletSpeed);

        // Bounce and grenade weapons must state at least one bounce. For the others the field is
        // optional and defaults to 0, but it is still asked for, or RejectUnknown would refuse it.
        bool bounces = attackType is Weapon_Attack_Type.Bounce or Weapon_Attack_Type.Grenade;
        int bounceCount = bounces ? r.Int("bounceCount", atLeast: 1, atMost: 20) : r.Int("bounceCount", atLeast: 0, atMost: 20, fallback: 0);

        WeaponBlast? blast = null;
        // Only grenades must have a blast; another weapon may carry one, and it is then held to
        // the same ranges.
        CatalogueReader? b = r.Object("blast", required: attackType == Weapon_Attack_Type.Grenade);
        if (b != null)
        {
            blast = new WeaponBlast
            {
                radius = b.Float("radius", greaterThan: 0f, atMost: 10f),
                force = b.Float("force", atLeast: 0f, atMost: 10000f),
                screenShakeForce = b.Float("screenShakeForce", atLeast: 0f, atMost: 10f, fallback: 0f),
            };
            // The outer reader only knows that "blast" was read, not what is inside it, so the
            // nested reader has to check its own fields.
            b.RejectUnknown();
        }

        CatalogueReader l = r.Object("look", required: true)!;
        // Initialisers run in the order written, and Rest takes whatever has not been read yet. It
        // must stay last, here and in the sound below: a known field read after it would also land
        // in extra.
        var look = new WeaponLook
        {
            shape = l.String("shape", oneOf: WeaponLook.Shapes),
            bodyColor = l.Color("bodyColor"),
            accentColor = l.Color("accentColor", fallback: "#202020"),
            length = l.Float("length", greaterThan: 0f, atMost: 3f),
            height = l.Float("height", greaterThan: 0f, atMost: 1f, fallback: 0.18f),
            barrelLength = l.Float("barrelLength", atLeast: 0f, atMost: 3f, fallback: 0f),
            extra = l.Rest(MaxExtraFields),
        };
        // Needs both values, so it follows the single-field ranges. Equal lengths are refused too,
        // while the default barrel of 0 passes because length is above 0.
        if (look.barrelLength >= look.length)
            throw l.Error("barrelLength", $"must be shorter than length {look.length.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

        CatalogueReader s = r.Object("sound", required: true)!;
        // Read ahead of the initialiser because it is also the fallback for pitchEnd: a sound with
        // pitch 440 and no pitchEnd ends at 440.
        float pitch = s.Float("pitch", greaterThan: 0f, atMost: 20000f);
        var sound = new WeaponSound
        {
            wave = s.String("wave", oneOf: WeaponSound.Waves),
            pitch = pitch,
            pitchEnd = s.Float("pitchEnd", greaterThan: 0f, atMost: 20000f, fallback: pitch),
            duration = s.Float("duration", greaterThan: 0f, atMost: 2f),
            volume = s.Float("volume", atLeast: 0f, atMost: 1f, fallback: 0.8f),
            noise = s.Float("noise", atLeast: 0f, atMost: 1f, fallback: 0f),
            extra = s.Rest(MaxExtraFields),
        };

        return new WeaponData
        {
            id = id,
            itemName = itemName,
            priceCoin = priceCoin,
            baseAmmo = baseAmmo,
            upgradeAmmo = upgradeAmmo,
            sprName = sprName,
            damage = damage,
            shootCooldown = shootCooldown,
            recoilForce = recoilForce,
            spread = spread,
            attackType = attackType,
            multipleShotCount = multipleShotCount,
            burstShotCount = burstShotCount,
            bulletSpeed = bulletSpeed,
            bounceCount = bounceCount,
            blast = blast,
            look = look,
            sound = sound,
        };
    }

    /// <summary>
    /// The lower bound of both modifiers is exclusive, so -99 is accepted and -100 refused.
    /// </summary>
    private static OutfitData ReadOutfit(CatalogueReader r, int index) => new()
    {
        id = Id(r, "id", index, "an outfit's id is its position in the list"),
        name = r.String("name"),
        // above -100 % so that health and walking force stay positive
        hpModifier = r.Int("hpModifier", greaterThan: -100, atMost: 1000),
        speedModifier = r.Int("speedModifier", greaterThan: -100, atMost: 300),
        price = r.Int("price", atLeast: 0, atMost: MaxPrice),
        spriteName = r.String("spriteName"),
    };

    /// <summary>One calendar day: its number (1-based, in list order) and the coins it gives.</summary>
    private static int ReadDailyReward(CatalogueReader r, int index)
    {
        // The returned number is dropped because the position already tells the day: the entry at
        // index 0 must say day 1, and its coins become element 0 of the list.
        Id(r, "day", index + 1, "calendar days run from 1 in list order");
        return r.Int("coins", atLeast: 1, atMost: MaxPrice);
    }

    private static PowerUp ReadPowerUp(CatalogueReader r, int index)
    {
        // The cast gives a declared type only while the enum's values run from 0 without gaps;
        // ReadList has already made sure that there are as many entries as types.
        var expected = (PowerUpType)index;
        PowerUpType type = r.Enum<PowerUpType>("type");
        if (type != expected)
            throw r.Error("type", $"must be {expected} (power-ups are listed in type order Heal, Immortal, Freeze), got {type}");
        // The description may be empty but not left out, and it has its own length limit in place
        // of the reader's usual 64 characters.
        return new PowerUp
        {
            type = type,
            itemName = r.String("itemName"),
            price = r.Int("price", atLeast: 0, atMost: MaxPrice),
            desc = r.String("desc", allowEmpty: true, maxLength: MaxDescriptionLength),
            sprName = r.String("sprName"),
        };
    }
}
