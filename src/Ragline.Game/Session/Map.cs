using Ragline.Arena;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Engine.UI;

namespace Ragline.Session;

/// <summary>The component on the root of an arena map: its id, background group, spawn points and entrance tween.</summary>
public sealed class Map : MonoBehaviour
{
    public int id;
    public int backgroundID;
    public Transform[] spawnPosition = Array.Empty<Transform>();
    public TweenPosition tweener = null!;

    /// <summary>Holds the map's bodies still while it slides in (bomb crates keep falling as they are).</summary>
    public void PrepareToTween()
    {
        foreach (var rb in GetComponentsInChildren<Rigidbody>(true))
        {
            if (rb.gameObject.name.Contains("Bomb", StringComparison.Ordinal)) continue;
            rb.isKinematic = true;
        }
    }

    public void DoneTween()
    {
        foreach (var rb in GetComponentsInChildren<Rigidbody>(true))
        {
            if (rb.gameObject.name.Contains("Bomb", StringComparison.Ordinal)) continue;
            if (rb.GetComponent<Ragline.Arena.UnstablePlatf>() != null) continue;
            rb.isKinematic = false;
        }
    }
}
