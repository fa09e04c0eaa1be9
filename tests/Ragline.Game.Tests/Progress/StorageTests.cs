/*
 * Checks the process-wide catalogue registration behind Storage: reading it before a load throws,
 * the first load wins, and Reset clears it. Because the registration is static, the constructor
 * resets it before a test and Dispose resets it after, so a test starts unloaded whatever ran
 * earlier and loads the shipped catalogue itself where it needs one.
 */
using Ragline.Engine.Core;
using Ragline.Progress;

namespace Ragline.Tests.Progress;

public sealed class StorageTests : IDisposable
{
    public StorageTests() => Storage.Reset();

    public void Dispose() => Storage.Reset();

    private static Catalogue Shipped() => CatalogueLoader.Load(Path.Combine(AppContext.BaseDirectory, "content", "catalogue.json"));

    [Fact]
    public void Asking_before_loading_is_an_error()
    {
        Assert.False(Storage.IsLoaded);
        Assert.Throws<InvalidOperationException>(() => Storage.instance);
    }

    [Fact]
    public void Load_registers_the_catalogue_and_items_are_found_by_id_and_type()
    {
        Catalogue catalogue = Shipped();

        Storage storage = Storage.Load(catalogue);

        Assert.Same(storage, Storage.instance);
        Assert.Equal(catalogue.Weapons, storage.weapons);
        // Same instead of Equal: looking an item up by its own id must return the very object that
        // was enumerated, not one that merely compares equal.
        Assert.All(storage.weapons, w => Assert.Same(w, storage.weapons[w.id]));
        Assert.All(storage.outfits, o => Assert.Same(o, storage.outfits[o.id]));
        Assert.Equal(PowerUpType.Freeze, storage.powerUps[(int)PowerUpType.Freeze].type);
    }

    [Fact]
    public void The_first_catalogue_stays_registered_and_a_later_load_is_dropped_with_a_warning()
    {
        var warnings = new List<string>();
        Action<LogLevel, string> onLog = (level, text) => { if (level == LogLevel.Warning) warnings.Add(text); };
        Log.Written += onLog;
        try
        {
            Storage first = Storage.Load(Shipped());
            Storage second = Storage.Load(Shipped());

            Assert.Same(first, second);
            Assert.Same(first, Storage.instance);
            Assert.Single(warnings);
        }
        finally
        {
            // Log.Written is static, so a handler left subscribed after a failed assertion would
            // outlive this test.
            Log.Written -= onLog;
        }
    }

    [Fact]
    public void Reset_forgets_the_catalogue()
    {
        Storage.Load(Shipped());
        Storage.Reset();
        Assert.False(Storage.IsLoaded);
    }
}
