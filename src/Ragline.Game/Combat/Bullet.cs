using Ragline.Engine.Core;

namespace Ragline.Combat;

/// <summary>A projectile in flight.</summary>
public sealed class Bullet : MonoBehaviour
{
}
