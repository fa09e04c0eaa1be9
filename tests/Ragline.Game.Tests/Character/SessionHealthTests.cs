/*
 * Follows hits and movement through a live session to the places that record them: daily mission
 * progress, floating damage labels and the health events. The constructor spawns two stickmen
 * without brains and hands one to the player controller, which makes its damage count for
 * missions. Tests hit a CharacterPart directly or let a body glide, then compare the raw,
 * multiplied and reduced amounts in each place.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Engine.UI;
using Ragline.Progress;

namespace Ragline.Tests.Character;

/// <summary>The damage gate inside a session: the player's missions, the damage numbers, the run progress.</summary>
public sealed class SessionHealthTests : StickmanArena
{
    private readonly CharacterInformation player;
    private readonly CharacterInformation victim;

    public SessionHealthTests() : base(withSession: true)
    {
        SpawnWithBrains = false;
        Floor(-3f);
        player = Spawn(4f, -3f);
        victim = Spawn(0f, -3f);
        Session!.playerController.SetControl(player, Session);
        RunFor(0.6f);
    }

    private float Mission(MissionType type) => Session!.dailyMission.ProgressOf(type);

    /// <summary>
    /// The query is evaluated anew on each use, so it reflects the labels present at that moment;
    /// empty slots are skipped.
    /// </summary>
    private IEnumerable<string> Numbers => Session!.damageDisplay.shown.Where(l => l != null).Select(l => l.text);

    [Fact]
    public void A_head_shot_by_the_player_counts_raw_for_the_player_and_multiplied_for_the_victim()
    {
        float dealt = Mission(MissionType.DealDamage);
        var carried = new List<float>();
        victim.characterHealth.OnStickmanTakeDamage += (_, d) => carried.Add(d);
        var head = victim.headTransform.GetComponent<CharacterPart>()!;
        Assert.True(head.isHead);

        // The head multiplies by 1.8: 20 becomes 36, leaving 100 - 36 = 64. The label and the
        // event show 36, while the player's total and the mission record the raw 20.
        head.TakeDamage(20f, player, Vector3.Zero);

        Assert.Equal(20f, player.damage);
        Assert.Equal(1, player.headShots);
        Assert.Equal(dealt + 20f, Mission(MissionType.DealDamage));
        Assert.Equal(1f, Mission(MissionType.Headshot));
        Assert.Equal(64f, victim.characterHealth.currentHealth, 3);
        Assert.Equal(new[] { "-36" }, Numbers);
        var label = Assert.Single(Session!.damageDisplay.shown);
        Assert.Equal(50f, label.fontSize);
        Assert.Equal(new[] { 36f }, carried);
    }

    [Fact]
    public void Damage_reduction_shrinks_the_loss_and_the_number_but_not_the_event()
    {
        victim.characterHealth.damageReduceMultiplier = 0.5f;
        var carried = new List<float>();
        victim.characterHealth.OnStickmanTakeDamage += (_, d) => carried.Add(d);
        var torso = victim.mainRig.GetComponent<CharacterPart>()!;

        // The torso adds no multiplier, so the halving gives 20 lost and 80 left, while the event
        // still carries 40. With no attacker, the damage mission stays at 0.
        torso.TakeDamage(40f, null, Vector3.Zero);

        Assert.Equal(80f, victim.characterHealth.currentHealth, 3);
        Assert.Equal(new[] { "-20" }, Numbers);
        Assert.Equal(30f, Assert.Single(Session!.damageDisplay.shown).fontSize);
        Assert.Equal(new[] { 40f }, carried);
        Assert.Equal(0f, Mission(MissionType.DealDamage));
    }

    [Fact]
    public void The_players_hub_reports_its_speed_over_250_every_frame_as_run_progress()
    {
        // a bare hub whose main body glides at 10 units per second
        var go = new Ragline.Engine.Core.GameObject("Runner");
        var hub = go.AddComponent<CharacterInformation>();
        var bodyGo = new Ragline.Engine.Core.GameObject("Body", new Vector3(0f, 10f, 0f), go.transform);
        var body = bodyGo.AddComponent<Ragline.Engine.Physics.Rigidbody>();
        bodyGo.AddComponent<Ragline.Engine.Physics.SphereCollider>().radius = 0.2f;
        body.useGravity = false;
        hub.mainRig = body;
        hub.headTransform = bodyGo.transform;
        // Control moves from the spawned player to this bare hub, so the run progress comes from
        // its main body.
        Session!.playerController.SetControl(hub, Session);
        Frames(1);
        body.velocity = new Vector3(0f, 0f, 10f);
        // Read after the velocity is set and before the counted frames, so earlier progress drops
        // out.
        float before = Mission(MissionType.Run);

        Frames(60);

        // 10 / 250 = 0.04 per frame, and 60 frames give 2.4.
        Assert.Equal(2.4f, Mission(MissionType.Run) - before, 3);
    }
}
