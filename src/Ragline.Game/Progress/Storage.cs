using Ragline.Engine.Core;

namespace Ragline.Progress;

/// <summary>
/// The item catalogue the whole game reads: weapons to spawn and sell, power-ups, outfits.
/// One instance is registered per process; <see cref="Load"/> is the only way to make one.
/// </summary>
public sealed class Storage
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public Storage? _mInstance;
    }

    private static State S => Ragline.Engine.Core.EngineContext.Current.Get<State>();


    private Storage(Catalogue catalogue)
    {
        weapons = [.. catalogue.Weapons];
        powerUps = [.. catalogue.PowerUps];
        outfits = [.. catalogue.Outfits];
        dailyRewards = [.. catalogue.DailyRewards];
        Source = catalogue.Source;
    }

    /// <summary>The registered catalogue. Asking before <see cref="Load"/> is a programming error.</summary>
    public static Storage instance =>
        S._mInstance ?? throw new InvalidOperationException("The item catalogue has not been loaded (call Storage.Load at start-up).");

    /// <summary>True once a catalogue is registered.</summary>
    public static bool IsLoaded => S._mInstance != null;

    /// <summary>Weapon i has id i.</summary>
    public List<WeaponData> weapons { get; }

    /// <summary>Heal, immortality, freeze: indexed by <see cref="PowerUpType"/>.</summary>
    public List<PowerUp> powerUps { get; }

    /// <summary>Outfit i has id i; indexed by the equipped outfit id.</summary>
    public List<OutfitData> outfits { get; }

    /// <summary>Coins of the daily gift per calendar day, day 1 first.</summary>
    public List<int> dailyRewards { get; }

    /// <summary>The catalogue file this came from.</summary>
    public string Source { get; }

    /// <summary>
    /// Registers a catalogue built from <paramref name="catalogue"/> and returns the registered one. Like any
    /// long-lived singleton the first one stays: a later load is dropped with a warning.
    /// </summary>
    public static Storage Load(Catalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        var created = new Storage(catalogue);
        if (S._mInstance == null)
        {
            S._mInstance = created;
            Log.Info($"Storage: {created.weapons.Count} weapons, {created.outfits.Count} outfits, {created.powerUps.Count} power-ups from {created.Source}");
        }
        else
        {
            Log.Warning($"Storage: a catalogue is already loaded from {S._mInstance.Source}; ignoring the one from {created.Source}");
        }
        return S._mInstance;
    }

    /// <summary>Forgets the registered catalogue (tests and tools).</summary>
    public static void Reset() => S._mInstance = null;
}
