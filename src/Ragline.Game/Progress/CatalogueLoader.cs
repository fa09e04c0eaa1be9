using System.Text.Json;
using Ragline.Engine.Core;
using Ragline.Combat;

namespace Ragline.Progress;

/// <summary>
/// Loads content/catalogue.json and checks everything the game relies on: weapon ids 0 … n−1 in list order,
/// outfit id = position, the three power-ups in type order, the daily-gift calendar's days 1 … n in order (the
/// section may be left out: no gift is offered then), every value present and in range. A bad file
/// throws a <see cref="ContentException"/>; the game does not start with a half-valid catalogue.
/// </summary>
public static class CatalogueLoader
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>content/catalogue.json next to the executable.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "catalogue.json");

    public static Catalogue Load(string path)
    {
        string file = ContentException.DisplayPath(path);
        string json;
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

        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentException(file, $"must hold an object with weapons, outfits and powerUps, not {CatalogueReader.Describe(root)}");
            foreach (JsonProperty p in root.EnumerateObject())
            {
                if (p.Name is not ("weapons" or "outfits" or "powerUps" or "dailyRewards"))
                    throw new ContentException(file, $"\"{p.Name}\" is not a known section (weapons, outfits, powerUps, dailyRewards)");
            }

            var weapons = ReadList(file, root, "weapons", "itemName", ReadWeapon);
            var outfits = ReadList(file, root, "outfits", "name", ReadOutfit);
            string[] types = Enum.GetNames<PowerUpType>();
            var powerUps = ReadList(file, root, "powerUps", "itemName", ReadPowerUp,
                types.Length, $"must hold exactly {types.Length} entries, {string.Join(", ", types)} in that order");
            var dailyRewards = root.TryGetProperty("dailyRewards", out _)
                ? ReadList(file, root, "dailyRewards", "day", ReadDailyReward)
                : new List<int>();
            return new Catalogue(weapons, outfits, powerUps, file, dailyRewards);
        }
    }

    private static List<T> ReadList<T>(string file, JsonElement root, string name, string nameField, Func<CatalogueReader, int, T> read,
        int? exactCount = null, string? countRule = null)
    {
        if (!root.TryGetProperty(name, out JsonElement list))
            throw new ContentException(file, "is missing", name);
        if (list.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, $"must be a list, not {CatalogueReader.Describe(list)}", name);
        if (list.GetArrayLength() == 0)
            throw new ContentException(file, "must not be empty", name);
        if (exactCount is int count && list.GetArrayLength() != count)
            throw new ContentException(file, $"{countRule ?? $"must hold exactly {count} entries"} (got {list.GetArrayLength()})", name);

        var items = new List<T>();
        int index = 0;
        foreach (JsonElement element in list.EnumerateArray())
        {
            var reader = new CatalogueReader(file, CatalogueReader.Label(name, index, element, nameField), element);
            items.Add(read(reader, index));
            reader.RejectUnknown();
            index++;
        }
        return items;
    }

    private static int Id(CatalogueReader r, string field, int index, string rule)
    {
        int id = r.Int(field);
        if (id != index)
            throw r.Error(field, $"must be {index} ({rule}), got {id}");
        return id;
    }

    private static WeaponData ReadWeapon(CatalogueReader r, int index)
    {
        int id = Id(r, "id", index, "weapon ids run from 0 in list order");
        string itemName = r.String("itemName");
        int priceCoin = r.Int("priceCoin", atLeast: 0);
        int baseAmmo = r.Int("baseAmmo", atLeast: 1);
        int upgradeAmmo = r.Int("upgradeAmmo", atLeast: 0);
        string sprName = r.String("sprName");
        float damage = r.Float("damage", greaterThan: 0f);
        float shootCooldown = r.Float("shootCooldown", greaterThan: 0f);
        float recoilForce = r.Float("recoilForce", atLeast: 0f);
        float spread = r.Float("spread", atLeast: 0f, atMost: 90f);
        Weapon_Attack_Type attackType = r.Enum<Weapon_Attack_Type>("attackType");
        int multipleShotCount = r.Int("multipleShotCount", atLeast: 1, fallback: 1);
        int burstShotCount = r.Int("burstShotCount", atLeast: 1, fallback: 1);
        float bulletSpeed = r.Float("bulletSpeed", greaterThan: 0f, fallback: WeaponData.DefaultBulletSpeed);

        bool bounces = attackType is Weapon_Attack_Type.Bounce or Weapon_Attack_Type.Grenade;
        int bounceCount = bounces ? r.Int("bounceCount", atLeast: 1) : r.Int("bounceCount", atLeast: 0, fallback: 0);

        WeaponBlast? blast = null;
        CatalogueReader? b = r.Object("blast", required: attackType == Weapon_Attack_Type.Grenade);
        if (b != null)
        {
            blast = new WeaponBlast
            {
                radius = b.Float("radius", greaterThan: 0f),
                force = b.Float("force", atLeast: 0f),
                screenShakeForce = b.Float("screenShakeForce", atLeast: 0f, fallback: 0f),
            };
            b.RejectUnknown();
        }

        CatalogueReader l = r.Object("look", required: true)!;
        var look = new WeaponLook
        {
            shape = l.String("shape", oneOf: WeaponLook.Shapes),
            bodyColor = l.Color("bodyColor"),
            accentColor = l.Color("accentColor", fallback: "#202020"),
            length = l.Float("length", greaterThan: 0f),
            height = l.Float("height", greaterThan: 0f, fallback: 0.18f),
            barrelLength = l.Float("barrelLength", atLeast: 0f, fallback: 0f),
            extra = l.Rest(),
        };
        if (look.barrelLength >= look.length)
            throw l.Error("barrelLength", $"must be shorter than length {look.length.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

        CatalogueReader s = r.Object("sound", required: true)!;
        float pitch = s.Float("pitch", greaterThan: 0f);
        var sound = new WeaponSound
        {
            wave = s.String("wave", oneOf: WeaponSound.Waves),
            pitch = pitch,
            pitchEnd = s.Float("pitchEnd", greaterThan: 0f, fallback: pitch),
            duration = s.Float("duration", greaterThan: 0f, atMost: 2f),
            volume = s.Float("volume", atLeast: 0f, atMost: 1f, fallback: 0.8f),
            noise = s.Float("noise", atLeast: 0f, atMost: 1f, fallback: 0f),
            extra = s.Rest(),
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

    private static OutfitData ReadOutfit(CatalogueReader r, int index) => new()
    {
        id = Id(r, "id", index, "an outfit's id is its position in the list"),
        name = r.String("name"),
        // above -100 % so that health and walking force stay positive
        hpModifier = r.Int("hpModifier", greaterThan: -100),
        speedModifier = r.Int("speedModifier", greaterThan: -100),
        price = r.Int("price", atLeast: 0),
        spriteName = r.String("spriteName"),
    };

    /// <summary>One calendar day: its number (1-based, in list order) and the coins it gives.</summary>
    private static int ReadDailyReward(CatalogueReader r, int index)
    {
        Id(r, "day", index + 1, "calendar days run from 1 in list order");
        return r.Int("coins", atLeast: 1);
    }

    private static PowerUp ReadPowerUp(CatalogueReader r, int index)
    {
        var expected = (PowerUpType)index;
        PowerUpType type = r.Enum<PowerUpType>("type");
        if (type != expected)
            throw r.Error("type", $"must be {expected} (power-ups are listed in type order Heal, Immortal, Freeze), got {type}");
        return new PowerUp
        {
            type = type,
            itemName = r.String("itemName"),
            price = r.Int("price", atLeast: 0),
            desc = r.String("desc", allowEmpty: true),
            sprName = r.String("sprName"),
        };
    }
}
