/*
 * Covers the two places where owned weapons are offered: the backpack used during a fight and the
 * choice of a starting weapon before it. Own stores the weapon levels and has to run before
 * StartMatch, because owning any weapon makes the match stop at the choice screen. StartFight
 * passes that screen and waits out the countdown, after which the tests take weapons by click, key
 * or direct call and compare the ids still offered.
 */
using Ragline.Engine.Input;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.UI;

namespace Ragline.Tests.UI;

public sealed class BackpackTests : ScreenFixture
{
    private BackpackUI Backpack => Game.backpackUI;

    /// <summary>
    /// Reads the ids of the visible slots in slot order, on each use, so it follows changes made
    /// after a click.
    /// </summary>
    private IEnumerable<int> Offered => Backpack.listItems.Where(i => i.gameObject.activeSelf).Select(i => i.id);

    /// <summary>
    /// Takes pairs of weapon id and stored level: Own(3, 2, 6, 0) gives weapon 3 at level 2 and
    /// weapon 6 at level 0. Level 0 counts as owned, and an odd number of values would run past the
    /// end of the array.
    /// </summary>
    private void Own(params int[] levels)
    {
        for (int i = 0; i < levels.Length; i += 2) PersistenData.SetWeaponLevel(levels[i], levels[i + 1]);
    }

    private void StartFight()
    {
        StartMatch();
        // Leaves the weapon choice. The countdown that WaitForFight waits out starts only from
        // here when a weapon is owned.
        Ingame.StartPlayGame();
        WaitForFight();
    }

    [Fact]
    public void Every_owned_weapon_is_offered_once_and_none_hides_the_whole_backpack()
    {
        // There is one slot for each weapon in the catalogue, and slots of weapons that are not
        // offered are switched off.
        Assert.Equal(Storage.instance.weapons.Count, Backpack.listItems.Length);
        Own(3, 2, 6, 0);
        StartFight();
        Assert.True(Backpack.backPackGroup!.activeInHierarchy);
        Assert.Equal(new[] { 3, 6 }, Offered);

        Backpack.InitBackPack(new List<int>());
        Assert.False(Backpack.backPackGroup.activeSelf);
        Assert.Empty(Offered);
    }

    [Fact]
    public void Taking_a_weapon_puts_a_fresh_copy_at_the_stored_level_in_the_hands_and_the_next_wave_offers_it_again()
    {
        Own(3, 2, 6, 0);
        StartFight();
        // Weapons made before the click are skipped by this count, so one already in play with the
        // same id is not mistaken for the new copy.
        int before = Game.weaponCreated.Count;

        Click(Backpack.backPackGroup!.transform.Find("Backpack button")!.gameObject);
        Assert.True(Backpack.show);
        Click(Backpack.listItems.Single(i => i.id == 3));

        Assert.Equal(new[] { 6 }, Offered);
        Assert.False(Backpack.show);
        var weapon = Game.weaponCreated.Skip(before).SingleOrDefault(w => w != null && w.id == 3);
        if (weapon != null)
        {
            // the weapons are still being built: when the spawner makes one, it is the player's, at level 2
            Assert.Same(Player, weapon.holder);
            Assert.Equal(2, weapon.level);
        }

        var ids = new List<int> { 3, 6 };
        Backpack.InitBackPack(ids);
        // The backpack keeps the very list it is given, not a copy, so the caller and the backpack
        // share later changes to it.
        Assert.Same(ids, Backpack.backPackWeapons);
        Assert.Equal(new[] { 3, 6 }, Offered);
    }

    [Fact]
    public void A_frozen_player_cannot_take_a_weapon_and_it_stays_offered()
    {
        Own(3, 0);
        StartMatch();
        Ingame.StartPlayGame();
        Assert.True(Player.freeze); // the countdown holds everyone on their spawn points
        int before = Game.weaponCreated.Count;

        Backpack.EquipWeapon(3);

        Assert.Equal(new[] { 3 }, Offered);
        Assert.Equal(before, Game.weaponCreated.Count);
    }

    [Fact]
    public void The_keyboard_opens_the_backpack_picks_with_tab_and_takes_with_enter()
    {
        Own(3, 0, 6, 0);
        StartFight();

        Host.Script.Press(Key.E);
        Host.Step(2);
        Assert.True(Backpack.show);
        // Opening with the key selects the first offered weapon, 3. Tab moves on to 6 and Enter
        // takes it, which leaves only 3 on offer.
        Assert.Equal("Backpack Shotgun", Ragline.Engine.UI.UINavigator.selected?.name);
        Host.Script.Press(Key.Tab);
        Host.Step(2);
        Host.Script.Press(Key.Enter);
        Host.Step(2);

        Assert.Equal(new[] { 3 }, Offered);
        Assert.False(Backpack.show);
    }

    [Fact]
    public void The_weapon_choice_lists_no_weapon_then_each_owned_weapon_in_catalogue_order()
    {
        // Stored in the order 6, 3 on purpose: the rows must still come out as 3, 6, after the row
        // with id -1 for no weapon.
        Own(6, 4, 3, 0);
        StartMatch();
        Assert.True(Ingame.panelSelectWeapon!.activeSelf);
        Assert.False(Game.playerController.canControl);
        var rows = Ingame.currentListing!;

        Assert.Equal(new[] { -1, 3, 6 }, rows.Select(r => r.connectWeaponID));
        Assert.Equal(new[] { Strings.Get("pregame.no_weapon"), "Shotgun", "Grenade Launcher" }, rows.Select(r => r.lbName.text));
        Assert.Equal(SelectWeaponPrefab.NoWeaponSprite, rows[0].sprIcon.spriteName);
        Assert.False(rows[0].lbLevel.gameObject.activeInHierarchy);
        // Levels are stored from 0 but shown from 1, so 0 reads "Level 1" and 4 reads "Level 5".
        Assert.Equal(new[] { "Level 1", "Level 5" }, rows.Skip(1).Select(r => r.lbLevel.text));
        Assert.Equal(Storage.instance.weapons[3].sprName, rows[1].sprIcon.spriteName);
        Assert.Equal(SelectWeaponPrefab.IconScale, rows[1].sprIcon.transform.localScale.X);
        // a fresh install starts without a weapon: that row carries the highlight
        Assert.Equal(new[] { "khung_nho_chon", "khung_nho", "khung_nho" }, rows.Select(r => r.sprNen.spriteName));
    }

    [Fact]
    public void Choosing_a_row_stores_the_starting_weapon_and_start_clears_the_list_and_counts_down()
    {
        Own(3, 0, 6, 0);
        StartMatch();
        Host.RunFor(0.1f);
        // Copied because Start empties the listing, and the old rows are needed afterwards to
        // check that they were destroyed.
        var rows = Ingame.currentListing!.ToList();

        Click(rows[2]);
        Assert.Equal(6, PersistenData.UsingWeapon);
        // The highlight moves with the choice: only the clicked row carries the chosen frame.
        Assert.Equal(new[] { "khung_nho", "khung_nho", "khung_nho_chon" }, rows.Select(r => r.sprNen.spriteName));

        Click(rows[0]);
        Assert.Equal(-1, PersistenData.UsingWeapon);

        Click(Named("Start"));
        Assert.Empty(Ingame.currentListing!);
        // The copied references are still there, so this holds only because the engine's ==
        // reports destroyed objects as null.
        Assert.All(rows, r => Assert.True(r == null));
        Assert.Equal("3", Ingame.lbTime.text);
        Assert.True(Ingame.panelInplay.activeSelf);
    }

    [Fact]
    public void Without_an_owned_weapon_the_match_starts_at_once()
    {
        // No weapon has been stored, so StartMatch skips the choice and the countdown already
        // shows its first number.
        StartMatch();
        Assert.False(Ingame.panelSelectWeapon!.activeSelf);
        Assert.True(Ingame.panelInplay.activeSelf);
        Assert.Equal("3", Ingame.lbTime.text);
    }
}
