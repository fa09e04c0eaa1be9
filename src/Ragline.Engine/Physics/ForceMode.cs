namespace Ragline.Engine.Physics;

/// <summary>How a vector passed to <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> or a torque call acts.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the coming physics step: velocity += F / m · dt.</summary>
    Force = 0,

    /// <summary>An acceleration acting over the coming physics step, mass ignored: velocity += a · dt.</summary>
    Acceleration = 5,

    /// <summary>An impulse in newton-seconds, applied at once: velocity += J / m.</summary>
    Impulse = 1,

    /// <summary>A velocity change applied at once, mass ignored: velocity += v.</summary>
    VelocityChange = 2,
}
