/*
 * Puts each catalogue weapon through a short firefight in one shared walled arena: a fresh shooter
 * and opponent, up to eight shots, checks on shots fired and damage done, then a cleanup.
 * Meanwhile a watcher behaviour in the scene samples the projectiles in every physics step and
 * collects those found behind the thin wall. Its list is judged once, after the last weapon.
 */
using System.Numerics;
using Ragline.Templates;
using Ragline.Progress;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Xunit.Abstractions;
using Phys = Ragline.Engine.Physics.Physics;

namespace Ragline.Tests.Combat;

/// <summary>
/// A small walled arena: a stickman takes each catalogue weapon in turn and empties part of it at an opponent standing
/// in front of a half-unit wall, then at the wall itself. Every physics step, no projectile may be beyond the wall.
/// </summary>
public sealed class ArmedStickmanSceneTests(ITestOutputHelper output) : CombatFixture
{
    private const float WallZ = -5f, WallThickness = 0.5f;
    /// <summary>
    /// The wall's far face, at -5 - 0.25 = -5.25, so a round still inside the wall does not count
    /// as through.
    /// </summary>
    private const float Beyond = WallZ - WallThickness / 2f;

    private sealed class BeyondWallWatch : MonoBehaviour
    {
        public int stepsChecked;
        public List<string> escaped = new();

        protected override void FixedUpdate()
        {
            stepsChecked++;
            foreach (var b in FindObjectsOfType<Bullet>())
            {
                var p = b.transform.position;
                // The wall is 18 high and centred on y = 0, so its top is at 9; a projectile
                // higher than that may have passed over it.
                if (p.Z < Beyond && p.Y < 9f) escaped.Add($"{b.name} at {p}");
            }
        }
    }

    private static void Arena()
    {
        Floor(0f, 40f);
        Wall(12f, 1f, 30f, 0f, "Edge right");
        Wall(WallZ, WallThickness, 18f, 0f, "Thin wall");
        // A stickman's parts share one layer, so this keeps them from colliding with each other;
        // layers 9 and 10 still meet.
        for (int a = 9; a <= 10; a++) Phys.IgnoreLayerCollision(a, a);
    }

    [Fact]
    public void Each_catalogue_weapon_hurts_the_opponent_and_no_projectile_gets_through_the_thin_wall()
    {
        Arena();
        var watch = new GameObject("Watch").AddComponent<BeyondWallWatch>();
        foreach (var data in Catalogue)
        {
            var shooter = Stickman(new Vector3(0f, 0f, 5f), layer: 9);
            var opponent = Stickman(new Vector3(0f, 0f, -2f), layer: 10);
            var w = WeaponSpawner.Create(data.id, shooter, Vector3.Zero, true, 3)!;
            Assert.Equal(shooter, w.owner);
            PastSpawnProtection();

            int shots = 0, frames = 0;
            // at the opponent first, then high at the wall above its head
            while (frames++ < 420 && w != null && shots < 8)
            {
                // Shots 4 to 7 aim at heights 6.4, 7.0, 7.6 and 8.2, all under the wall's top.
                bool atWall = shots >= 4;
                var target = atWall ? new Vector3(0f, 4f + shots * 0.6f, WallZ) : opponent.mainRig.position;
                shooter.aimHelper!.TargetAim(target);
                if (w.canShoot)
                {
                    var from = w.transform.position;
                    var dir = target - from;
                    if (data.attackType == Weapon_Attack_Type.Grenade) dir += new Vector3(0f, dir.Length() * 0.25f, 0f);
                    Aim(w, dir);
                    if (w.Shoot(target)) shots++;
                }
                Host.Step();
            }
            Host.RunFor(1.5f);
            float health = opponent.characterHealth.currentHealth;
            output.WriteLine($"{data.itemName,-18} {data.attackType,-8} shots {shots}, opponent health {health:0.#}");
            // A weapon that no longer exists needs only one shot to its name.
            Assert.True(shots >= Math.Min(4, w == null ? 1 : 4), $"{data.itemName} fired {shots} times");
            Assert.True(health < 100f, $"{data.itemName} never hurt the opponent");

            // Removed at once, or a leftover projectile could hurt the next opponent, who stands
            // in the same place.
            foreach (var b in Projectiles()) EngineObject.DestroyImmediate(b.gameObject);
            if (w != null) EngineObject.DestroyImmediate(w.gameObject);
            EngineObject.DestroyImmediate(shooter.gameObject);
            EngineObject.DestroyImmediate(opponent.gameObject);
        }
        output.WriteLine($"steps checked: {watch.stepsChecked}");
        Assert.Empty(watch.escaped);
    }
}
