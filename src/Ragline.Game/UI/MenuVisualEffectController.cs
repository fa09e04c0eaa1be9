using Ragline.Engine.Core;

namespace Ragline.UI;

/// <summary>The animated backdrop behind the main menu.</summary>
public sealed class MenuVisualEffectController : MonoBehaviour
{
    public bool showing;
    public bool panelCovering;

    public void ShowVisualMenu(bool start) => showing = true;

    public void Hide() => showing = false;

    /// <summary>False while a menu panel covers the showcase fight.</summary>
    public bool CanPlaySound() => !panelCovering;
}
