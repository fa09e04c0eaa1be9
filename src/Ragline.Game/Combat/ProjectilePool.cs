using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Combat;

/// <summary>
/// The rounds of one game put away for reuse. A spent or expired round that came from here is deactivated and
/// shelved instead of destroyed, and the next shot of the same template takes it back: in a long fight shots then
/// make no new object, body, collider or list, and the physics library's arrays stop growing.
/// <para>
/// A shelved round is handed out again only once it is completely done: at least one frame after it was put away
/// (so the deferred removal of what it added while flying has happened) and not while its hit effect, left behind
/// where it landed, still plays. Taking it back resets everything a shot or a flight changes (see
/// <see cref="Bullet.Rearm"/>), so it flies exactly as a fresh one. The shelf is searched oldest first, so two runs of
/// the same seed reuse the same rounds in the same order.
/// </para>
/// A grenade is kept too: its blast, left where it went off, goes back on it once its flash and sound are over.
/// </summary>
public static class ProjectilePool
{
    /// <summary>What one game keeps of this; held by its <see cref="EngineContext"/>.</summary>
    internal sealed class State
    {
        public readonly Dictionary<Prefab, List<Bullet>> shelves = new();
    }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>
    /// Rounds kept per template. A shotgun fan is 5–7 pellets and a round lives up to 4 s, so a weapon rarely has
    /// more in the air; rounds beyond this are destroyed as before rather than kept for a burst that may not come.
    /// </summary>
    public const int MaxKept = 48;

    /// <summary>A round of <paramref name="template"/> at the given pose: a shelved one made ready, or a new one.</summary>
    public static Bullet Take(Prefab template, Vector3 position, Quaternion rotation)
    {
        if (S.shelves.TryGetValue(template, out var shelf))
        {
            for (int i = 0; i < shelf.Count; i++)
            {
                var b = shelf[i];
                if (b.IsDestroyed)
                {
                    // gone with its scene or destroyed by someone else: forget it
                    shelf.RemoveAt(i--);
                    continue;
                }
                if (!b.ReadyForReuse) continue;
                shelf.RemoveAt(i);
                b.Rearm(position, rotation);
                return b;
            }
        }
        var fresh = template.Instantiate<Bullet>(position, rotation);
        if (fresh.Reusable) fresh.pooledFrom = template;
        return fresh;
    }

    /// <summary>Puts <paramref name="b"/>, taken from here and now done flying, away; false when the shelf is full (then destroy it).</summary>
    internal static bool Put(Bullet b, Prefab template)
    {
        var shelves = S.shelves;
        if (!shelves.TryGetValue(template, out var shelf))
        {
            shelf = new List<Bullet>(8);
            shelves.Add(template, shelf);
        }
        if (shelf.Count >= MaxKept) return false;
        if (!shelf.Contains(b)) shelf.Add(b);
        return true;
    }

    /// <summary>How many rounds of <paramref name="template"/> are shelved (ready or not).</summary>
    public static int Shelved(Prefab template) => S.shelves.TryGetValue(template, out var s) ? s.Count : 0;
}
