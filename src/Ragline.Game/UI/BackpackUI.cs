using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Session;

namespace Ragline.UI;

/// <summary>
/// The in-match backpack: every owned weapon once per match or wave; taking one puts a fresh copy, at the player's
/// upgrade level, into the player's hands. Besides the mouse, E (pad: left bumper) opens and closes it, and while
/// it is open Tab (pad: right bumper) picks a weapon and Enter (pad: north button) takes it — keys the fight does not use.
/// </summary>
public sealed class BackpackUI : MonoBehaviour
{
    public TweenAlpha? backpackTweener;
    public UIGrid? backpackGrid;
    public GameObject? backPackGroup;
    public UILabel? lbGuide;
    public BackPackItemPrefab[] listItems = Array.Empty<BackPackItemPrefab>();
    public Game game = null!;
    public bool show;
    public List<int> backPackWeapons = new();

    private bool initialised;

    protected override void Start()
    {
        if (!initialised) backPackWeapons = new List<int>();
        initialised = true;
        if (backpackTweener != null && !show) backpackTweener.ResetToBeginning();
    }

    /// <summary>Offers <paramref name="weapons"/> (the list itself is kept) and refreshes the buttons.</summary>
    public void InitBackPack(List<int> weapons)
    {
        initialised = true;
        backPackWeapons = weapons;
        SetBackPackButtons();
    }

    public void SetBackPackButtons()
    {
        bool any = false;
        foreach (var item in listItems)
        {
            if (item == null) continue;
            bool offered = backPackWeapons.Contains(item.id);
            item.gameObject.SetActive(offered);
            any |= offered;
        }
        backpackGrid?.Reposition();
        backPackGroup?.SetActive(any);
    }

    /// <summary>Takes weapon <paramref name="id"/> out of the backpack into the player's hands (ignored while the player is frozen).</summary>
    public void EquipWeapon(int id)
    {
        var player = game.playerController != null ? game.playerController.info : null;
        if (player == null || player.freeze) return;
        backPackWeapons.Remove(id);
        SetBackPackButtons();
        game.SpawnWeapon(id, player, Vector3.Zero, true, PersistenData.GetWeaponLevel(id));
        ClickBackPack();
    }

    public void ClickBackPack()
    {
        if (!show) ShowBackPack();
        else HideBackPack();
    }

    public void ShowBackPack()
    {
        show = true;
        backpackTweener?.PlayForward();
        lbGuide?.gameObject.SetActive(true);
    }

    public void HideBackPack()
    {
        show = false;
        backpackTweener?.PlayReverse();
        lbGuide?.gameObject.SetActive(false);
        if (FocusedItem() != null) UINavigator.Select(null);
    }

    protected override void Update()
    {
        if (backPackGroup == null || !backPackGroup.activeInHierarchy) return;
        if (Input.GetActionDown(InputAction.BackpackOpen))
        {
            ClickBackPack();
            if (show) FocusNext();
            return;
        }
        if (!show) return;
        if (Input.GetActionDown(InputAction.BackpackPick)) FocusNext();
        if (Input.GetActionDown(InputAction.BackpackTake))
        {
            var item = FocusedItem();
            item?.ClickThisItem();
        }
    }

    private BackPackItemPrefab? FocusedItem()
    {
        var go = UINavigator.selected;
        if (go == null) return null;
        foreach (var item in listItems)
        {
            if (item != null && item.gameObject == go && item.gameObject.activeInHierarchy) return item;
        }
        return null;
    }

    /// <summary>Moves the keyboard focus to the next offered weapon, in grid order.</summary>
    private void FocusNext()
    {
        var visible = new List<BackPackItemPrefab>();
        foreach (var item in listItems)
        {
            if (item != null && item.gameObject.activeInHierarchy) visible.Add(item);
        }
        if (visible.Count == 0) return;
        var current = FocusedItem();
        int i = current == null ? 0 : (visible.IndexOf(current) + 1) % visible.Count;
        UINavigator.Select(visible[i].gameObject);
    }
}
