using System.Collections;
using Ragline.Combat;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Arena;

/// <summary>
/// A platform held in place until a stickman or a bullet touches it; 0.8 s later it lets go and falls. Three states:
/// held, triggered (counting down), falling. Touches while triggered change nothing.
/// </summary>
public sealed class UnstablePlatf : MonoBehaviour
{
    public const float DropDelay = 0.8f;

    public bool tryingToDrop;

    private Rigidbody? body;
    private float triggeredAt;

    /// <summary>How far the countdown to the fall has run: 0 while held (or untouched), rising to 1 as it lets go.</summary>
    public float dropWarning => tryingToDrop && !isFalling ? MathUtil.Clamp01((Time.time - triggeredAt) / DropDelay) : 0f;

    /// <summary>Falling (the countdown is over).</summary>
    public bool isFalling => body != null && !body.isKinematic && tryingToDrop;

    protected override void OnEnable()
    {
        tryingToDrop = false;
        body ??= GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = true;
    }

    /// <summary>
    /// A fallen platform that has dropped out of the bottom of the view is removed: lying on the deadly floor it
    /// would be ground for whoever fell after it, who would stand there alive under the screen's edge.
    /// </summary>
    protected override void Update()
    {
        if (isFalling && transform.position.Y < -CreateEdge.ViewHalfSize.Y - 1f) Destroy(gameObject);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (tryingToDrop) return;
        var other = collision.gameObject;
        if (other.GetComponent<CharacterPart>() != null || other.GetComponent<Bullet>() != null) StartCoroutine(dropAfter(DropDelay));
    }

    /// <summary>The timed fall: marks the platform triggered, waits <paramref name="seconds"/> of game time, then lets gravity have it.</summary>
    public IEnumerator dropAfter(float seconds)
    {
        tryingToDrop = true;
        triggeredAt = Time.time;
        yield return new WaitForSeconds(seconds);
        body ??= GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = false;
    }
}
