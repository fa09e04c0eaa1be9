/*
 * Holds position with a ball socket and rotation with a fixed angle, both made in Build when Joint
 * builds or rebuilds, and keeps references to them so that Joint.CheckBreak can read their
 * impulses until OnDropped clears them.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Ragline.Engine.Physics;

/// <summary>Welds the body to the connected body (or to the world) in their current relative pose.</summary>
public sealed class FixedJoint : Joint
{
    private BallSocket? socket;
    private FixedAngle? fixedAngle;

    private protected override void Build(World w, RigidBody body1, RigidBody body2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        socket = Add<BallSocket>(w, body1, body2);
        // The worldAnchor argument is not used: with rotation locked too, pinning the body's own
        // position is enough.
        socket.Initialize(body2.Position);
        fixedAngle = Add<FixedAngle>(w, body1, body2);
        fixedAngle.Initialize();
    }

    private protected override void OnDropped()
    {
        socket = null;
        fixedAngle = null;
    }

    private protected override JVector LinearImpulse => socket?.Impulse ?? JVector.Zero;

    private protected override JVector AngularImpulse => fixedAngle?.Impulse ?? JVector.Zero;
}
