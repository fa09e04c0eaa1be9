using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Character;

/// <summary>A ground checker on a foot or leg: tells the hub about walkable ground and walls it touches.</summary>
public sealed class PartCheckCollision : MonoBehaviour
{
    public bool isGrounded;
    public Vector3 collisionPosition;
    public bool JustSwitched;
    public CharacterInformation info = null!;
    public bool isVitalPart;
}
