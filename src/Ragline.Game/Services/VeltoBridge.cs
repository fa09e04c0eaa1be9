namespace Ragline.Services;

/// <summary>The cross-promotion overlay. Its panel is not part of the desktop build; the calls only record the state.</summary>
public static class VeltoBridge
{
    public static bool canShow { get; set; } = true;

    public static bool promotionVisible { get; private set; }

    public static void ShowPromotion() => promotionVisible = canShow;

    public static void HidePromotion() => promotionVisible = false;
}
