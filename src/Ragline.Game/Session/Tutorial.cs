using Ragline.Engine.Core;
using Ragline.UI;

namespace Ragline.Session;

/// <summary>The first-run training fight. For now only its damage display is wired.</summary>
public sealed class Tutorial : MonoBehaviour
{
    public ShowDamage? damageDisplay;
}
