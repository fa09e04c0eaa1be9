using Ragline.Engine.Core;

namespace Ragline.UI;

/// <summary>Base of the screens: one panel object shown and hidden as a whole.</summary>
public abstract class GameUI : MonoBehaviour
{
    public GameObject Panel = null!;

    public void Show() => Panel.SetActive(true);

    public void Hide() => Panel.SetActive(false);

    public bool CheckIfPanelIsOpenning() => Panel.activeSelf;
}
