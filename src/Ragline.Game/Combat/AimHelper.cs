using Ragline.Engine.Core;

namespace Ragline.Combat;

/// <summary>Marks where a stickman aims from.</summary>
public sealed class AimHelper : MonoBehaviour
{
}
