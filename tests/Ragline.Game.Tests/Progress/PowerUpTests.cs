/*
 * Checks that the stock of each power-up is kept in the preference store under a key for its type,
 * starts at three and does not fall below zero.
 */
using Ragline.Engine.Prefs;
using Ragline.Progress;

namespace Ragline.Tests.Progress;

public sealed class PowerUpTests : PrefsFixture
{
    [Theory]
    [InlineData(PowerUpType.Heal, "PowerUpHeal")]
    [InlineData(PowerUpType.Immortal, "PowerUpImmortal")]
    [InlineData(PowerUpType.Freeze, "PowerUpFreeze")]
    public void Stock_starts_at_three_and_one_purchase_stores_four(PowerUpType type, string key)
    {
        var powerUp = new PowerUp { type = type };
        Assert.Equal(key, powerUp.PrefKey);
        Assert.Equal(3, powerUp.Amount);

        // Reads the default of 3 and writes 4, so this is also the first time the key is stored.
        powerUp.Amount++;

        Assert.Equal(4, PlayerPrefs.GetInt(key, -1));
        // A second object sees the 4, so the amount belongs to the type in the store and not to
        // the object.
        Assert.Equal(4, new PowerUp { type = type }.Amount);
    }

    [Fact]
    public void Stock_is_kept_per_type_and_never_below_zero()
    {
        new PowerUp { type = PowerUpType.Freeze }.Amount = 7;
        // The write is limited to 0. The raw read below, with -9 as fallback, shows that 0 was
        // stored and not merely returned.
        new PowerUp { type = PowerUpType.Immortal }.Amount = -2;
        Assert.Equal(7, new PowerUp { type = PowerUpType.Freeze }.Amount);
        Assert.Equal(0, new PowerUp { type = PowerUpType.Immortal }.Amount);
        Assert.Equal(0, PlayerPrefs.GetInt("PowerUpImmortal", -9));
        // Heal was not written here and still reads 3, so the other two types did not touch its
        // key.
        Assert.Equal(3, new PowerUp { type = PowerUpType.Heal }.Amount);
    }
}
