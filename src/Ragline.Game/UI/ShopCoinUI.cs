using System.Globalization;
using Ragline.Engine.Core;
using Ragline.Engine.UI;
using Ragline.Progress;

namespace Ragline.UI;

/// <summary>
/// The coin and life counters at the top right. The coin label counts towards the stored coins whenever they
/// change, a fifteenth of the change a frame (at least one coin), and never passes them.
/// </summary>
public sealed class ShopCoinUI : GameUI
{

    public UILabel lbCoin = null!;
    public UILabel? lbLife;
    public GameObject coinTopRight = null!;
    public int currentCoinShow;
    public int currentAdd;

    /// <summary>The live counter, or null.</summary>
    public static ShopCoinUI? instance => Singleton<ShopCoinUI>.Instance;

    protected override void Awake()
    {
        Singleton<ShopCoinUI>.Take(this);
        PersistenData.OnCoinChange += OnChangeCoin;
        PersistenData.OnLifeChange += OnChangLife;
    }

    protected override void Start()
    {
        currentCoinShow = PersistenData.Coin;
        ShowCoin();
        OnChangLife(PersistenData.Life);
    }

    protected override void OnDestroy()
    {
        // the saved-data events outlive every screen
        PersistenData.OnCoinChange -= OnChangeCoin;
        PersistenData.OnLifeChange -= OnChangLife;
        Singleton<ShopCoinUI>.Leave(this);
    }

    /// <summary>The per-frame step towards <paramref name="coin"/>: a fifteenth of the change, truncated, at least one coin.</summary>
    public static int StepFor(int coin, int shown)
    {
        int step = (coin - shown) / 15;
        if (step == 0 && coin != shown) step = coin > shown ? 1 : -1;
        return step;
    }

    public void OnChangeCoin(int coin) => currentAdd = StepFor(coin, currentCoinShow);

    public void OnChangLife(int life)
    {
        if (lbLife != null) lbLife.text = life.ToString("0", CultureInfo.InvariantCulture);
    }

    public void ShowCoin() => lbCoin.text = currentCoinShow.ToString("0", CultureInfo.InvariantCulture);

    public void ShowCoinTop(bool flag) => coinTopRight.SetActive(flag);

    /// <summary>The session's call; the counter's place does not change with it.</summary>
    public void ShowCoinTopRight(bool flag)
    {
    }

    protected override void Update()
    {
        int stored = PersistenData.Coin;
        if (currentCoinShow == stored) return;
        if (currentAdd == 0 || Math.Sign(currentAdd) != Math.Sign(stored - currentCoinShow)) currentAdd = StepFor(stored, currentCoinShow);
        int previous = currentCoinShow;
        int next = previous + currentAdd;
        // never past the stored count: down to it, or up to it (and not below zero on the way)
        currentCoinShow = currentAdd < 0 ? Math.Max(next, stored) : Math.Min(next, stored);
        if (currentAdd > 0 && stored >= 0) currentCoinShow = Math.Max(0, currentCoinShow);
        ShowCoin();
    }
}
