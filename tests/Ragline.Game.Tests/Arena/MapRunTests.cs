using System.Numerics;
using Ragline.Arena;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Session;
using Ragline.Tests.Session;

namespace Ragline.Tests.Arena;

/// <summary>
/// Four computer stickmen fight on each shipped map for 20 seconds, headless, with every exception thrown: nobody's
/// body turns into NaN, nobody leaves the arena except down through the kill floor, and whoever touches the kill
/// floor dies.
/// </summary>
public sealed class MapRunTests : MatchFixture
{
    // the inner faces of the side walls and the roof (the view's half size and a quarter screen above it)
    private const float WallZ = 13.34f;
    private const float RoofY = 9.375f;
    private const float FloorY = -9.375f;

    public static TheoryData<int> MapIds()
    {
        var data = new TheoryData<int>();
        foreach (var m in MapLoader.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", "maps"))) data.Add(m.id);
        return data;
    }

    [Theory]
    [MemberData(nameof(MapIds))]
    public void Nobody_is_hurt_on_a_spawn_point_before_and_just_after_the_fight_starts(int mapId)
    {
        // a spawn point in a turret beam or on a saw's path would hurt a frozen stickman during the countdown
        var template = Game.mapPrefabs.Single(m => m.id == mapId);
        Game.gameSession = new QuickplayMode(new[] { template });
        StartMatch(allowComputer: false);
        WaitForFight();
        Host.RunFor(0.5f);
        foreach (var p in Game.players)
            Assert.True(p!.characterHealth.currentHealth == p.characterHealth.maxHealth, $"map {mapId}: {p.name} at {p.mainRig.position} has {p.characterHealth.currentHealth}/{p.characterHealth.maxHealth}");
    }

    [Theory]
    [MemberData(nameof(MapIds))]
    public void Four_stickmen_fight_twenty_seconds_and_only_the_kill_floor_lets_anyone_out(int mapId)
    {
        Runtime.RethrowExceptions = true;
        try
        {
            var template = Game.mapPrefabs.Single(m => m.id == mapId);
            Game.gameSession = new QuickplayMode(new[] { template });
            StartMatch();
            Assert.Equal(mapId, Game.playingMap!.id);
            // the player stands idle; slot 0 gets a fighter too so four stickmen fight
            var ai = Player.GetComponent<Ragline.AI.AIController>();
            if (ai != null) ai.enabled = true;
            WaitForFight();

            // a stickman that touches the kill floor must die there (a new wave may revive it later; the living
            // may also stand on the dead lying there, which is no touch)
            var deaths = new int[4];
            var reachedFloor = new (int deaths, int frame)?[4];
            var floor = EngineObject.FindObjectOfType<CreateEdge>()!.bottomCollider.gameObject.AddComponent<FloorProbe>();
            for (int slot = 0; slot < 4; slot++)
            {
                int s = slot;
                Game.players[slot]!.characterHealth.OnStickmanDie += (_, _) => deaths[s]++;
            }
            for (int frame = 0; frame < 20 * 60; frame++)
            {
                Host.Step();
                for (int slot = 0; slot < 4; slot++)
                {
                    var p = Game.players[slot];
                    if (p == null) continue;
                    foreach (var rb in p.rigidbodies)
                    {
                        var pos = rb.position;
                        Assert.True(float.IsFinite(pos.X) && float.IsFinite(pos.Y) && float.IsFinite(pos.Z), $"map {mapId}: {p.name}'s {rb.name} is at {pos} after {frame} frames");
                    }
                    // the next map sliding in carries everyone along
                    bool sliding = Game.playingMap != null && Game.playingMap.transform.position != Vector3.Zero;
                    if (sliding) continue;
                    foreach (var rb in p.rigidbodies)
                    {
                        var pos = rb.position;
                        // a body is out once all of it is past a wall's face, i.e. its centre by more than its own
                        // radius: a hand or forearm swung hard into a wall sinks into it for a frame or two before the
                        // contact pushes it back (a forearm's centre 2 cm past the face is 7 cm into the wall, not out)
                        float reach = Radius(rb);
                        Assert.True(MathF.Abs(pos.Z) < WallZ + reach && pos.Y < RoofY + reach, $"map {mapId}: {p.name}'s {rb.name} left the arena at {pos} after {frame} frames");
                        Assert.True(pos.Y > FloorY - 1f, $"map {mapId}: {p.name}'s {rb.name} fell through the kill floor to {pos}");
                    }
                    if (floor.Touched.Contains(p) && reachedFloor[slot] == null) reachedFloor[slot] = (deaths[slot] + (p.isAlive ? 1 : 0), frame);
                    if (reachedFloor[slot] is { } reached && frame >= reached.frame + 30)
                    {
                        Assert.True(deaths[slot] >= reached.deaths, $"map {mapId}: {p.name} touched the kill floor at frame {reached.frame} and lives");
                        reachedFloor[slot] = null;
                    }
                }
                floor.Touched.Clear();
            }
        }
        finally
        {
            Runtime.RethrowExceptions = false;
        }
    }

    /// <summary>The radius of a body's round collider (every stickman part is a sphere or a capsule).</summary>
    private static float Radius(Rigidbody rb)
    {
        float r = 0f;
        foreach (var c in rb.attachedColliders)
        {
            if (c is SphereCollider s) r = MathF.Max(r, s.radius);
            else if (c is CapsuleCollider k) r = MathF.Max(r, k.radius);
        }
        return r;
    }
}

/// <summary>Notes the stickmen whose bodies touch the object it sits on.</summary>
public sealed class FloorProbe : MonoBehaviour
{
    public HashSet<CharacterInformation> Touched { get; } = new();

    protected override void OnCollisionEnter(Collision collision) => Note(collision);

    protected override void OnCollisionStay(Collision collision) => Note(collision);

    private void Note(Collision collision)
    {
        var info = collision.rigidbody?.GetComponentInParent<CharacterInformation>();
        if (info != null) Touched.Add(info);
    }
}
