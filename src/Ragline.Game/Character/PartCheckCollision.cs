using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Character;

/// <summary>
/// A ground checker on a foot or leg: tells the hub about walkable ground and walls it touches. Surfaces tagged
/// "Ground" whose normal is at most 75° from up are walkable, up to 95° they are walls, beyond that ceilings
/// (ignored). A walkable contact keeps the checker grounded through the next physics step as well.
/// </summary>
public sealed class PartCheckCollision : MonoBehaviour
{
    /// <summary>Largest angle from up (degrees) of a surface one can stand on.</summary>
    public const float WalkableAngle = 75f;

    /// <summary>Largest angle from up (degrees) of a surface that counts as a wall.</summary>
    public const float WallAngle = 95f;

    public bool isGrounded;
    public Vector3 collisionPosition;
    public bool JustSwitched;
    public CharacterInformation info = null!;
    public bool isVitalPart;

    protected override void Start() => isVitalPart = true;

    protected override void FixedUpdate()
    {
        if (JustSwitched) JustSwitched = false;
        else isGrounded = false;
    }

    protected override void OnCollisionEnter(Collision collision) => OnContact(collision);

    protected override void OnCollisionStay(Collision collision) => OnContact(collision);

    private void OnContact(Collision collision)
    {
        if (collision.contactCount == 0) return;
        var contact = collision.GetContact(0);
        Touch(collision.gameObject, contact.point, contact.normal);
    }

    /// <summary>One contact with <paramref name="other"/>, its first point and its normal (pointing toward this part).</summary>
    internal void Touch(GameObject other, Vector3 point, Vector3 normal)
    {
        if (!other.CompareTag("Ground")) return;
        double a = AngleFromUp(normal);
        if (a > WallAngle + AngleTolerance) return;
        if (a <= WalkableAngle + AngleTolerance)
        {
            JustSwitched = true;
            isGrounded = true;
            collisionPosition = point;
            return;
        }
        info.sinceWall = 0f;
        info.wallNormal = normal;
    }

    // a normal built at exactly 75° or 95° reads a few millionths of a degree off in floats
    private const double AngleTolerance = 1e-3;

    private static double AngleFromUp(Vector3 n)
    {
        double len = Math.Sqrt((double)n.X * n.X + (double)n.Y * n.Y + (double)n.Z * n.Z);
        if (len < 1e-12) return 0.0;
        return Math.Acos(Math.Clamp(n.Y / len, -1.0, 1.0)) * (180.0 / Math.PI);
    }
}
