/*
 * Checks touch damage with a spike strip under a stickman's hand: the first contact deals the full
 * damage, and a lasting touch goes on hurting only for the stronger strip. Losses are gathered
 * from the health event.
 */
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Session;
using Ragline.Templates;

namespace Ragline.Tests.Combat;

public sealed class HazardTouchTests : HazardFixture
{
    [Theory]
    [InlineData(10f, false)]
    [InlineData(30f, true)]
    public void Touch_damage_hurts_on_contact_and_keeps_hurting_only_when_strong_enough(float damage, bool keepsHurting)
    {
        var victim = Stickman(0f, 0f);
        var hand = Part(victim, "Hand_R");
        hand.isKinematic = false;
        // a spike strip whose top reaches just into the hanging hand
        float top = hand.position.Y - 0.07f + 0.03f;
        // The strip is 0.4 high, so its centre goes 0.2 below the wanted top.
        HazardBuilder.Build(new HazardDefinition("spikes", "Test", top - 0.2f, hand.position.Z) { width = 1f, height = 0.4f, damage = damage }, new GameObject("Map").transform);
        var hits = new List<float>();
        victim.characterHealth.OnStickmanTakeDamage += (_, d) => hits.Add(d);
        Host.RunFor(0.8f);
        Assert.NotEmpty(hits);
        Assert.Equal(damage, hits[0]);
        if (keepsHurting)
        {
            Assert.True(hits.Count > 1, "a lasting touch should keep hurting");
            // Later hits are far smaller than the first: 2 * 30 / 60 = 1 each.
            Assert.All(hits.Skip(1), d => Assert.Equal(2f * damage / 60f, d, 3));
        }
        else
        {
            Assert.Single(hits);
        }
    }
}
