using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Ragline.Engine.Physics;

/// <summary>A ball socket: the anchor points of both bodies stay together, rotation is free.</summary>
public sealed class BallJoint : Joint
{
    private BallSocket? socket;

    private protected override void Build(World w, RigidBody body1, RigidBody body2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        socket = Add<BallSocket>(w, body1, body2);
        socket.Initialize(worldAnchor);
    }

    private protected override void OnDropped() => socket = null;

    private protected override JVector LinearImpulse => socket?.Impulse ?? JVector.Zero;
}
