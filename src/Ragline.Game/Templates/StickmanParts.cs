using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Templates;

/// <summary>The bodies and knee joints of a freshly built stickman, for the builders that add behaviour to its parts.</summary>
public sealed record StickmanBodies(
    GameObject root,
    CharacterInformation info,
    Rigidbody hip,
    Rigidbody torso,
    Rigidbody head,
    Rigidbody armL,
    Rigidbody armR,
    Rigidbody elbowL,
    Rigidbody elbowR,
    Rigidbody handL,
    Rigidbody handR,
    Rigidbody thighL,
    Rigidbody thighR,
    Rigidbody shinL,
    Rigidbody shinR,
    CharacterJoint kneeL,
    CharacterJoint kneeR)
{
    public IEnumerable<Rigidbody> All => new[] { hip, torso, head, armL, armR, elbowL, elbowR, handL, handR, thighL, thighR, shinL, shinR };
}

/// <summary>Adds the per-part behaviour (contact damage, punches) to a stickman's bodies.</summary>
public static class StickmanParts
{
    public static void Attach(StickmanBodies bodies)
    {
    }
}
