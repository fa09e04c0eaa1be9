using Ragline.Engine.Core;

namespace Ragline.Combat;

/// <summary>A platform that falls a moment after it is touched.</summary>
public sealed class UnstablePlatf : MonoBehaviour
{
}
