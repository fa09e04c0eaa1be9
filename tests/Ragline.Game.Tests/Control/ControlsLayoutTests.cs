using System.Numerics;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Session;
using Ragline.Tests.Arena;
using Ragline.Tests.Session;

namespace Ragline.Tests.Control;

/// <summary>
/// The on-screen buttons keep clear of the fight where it starts: on every map, no button of the controls or the
/// HUD covers any stickman standing on its spawn point, its health bar over the head included.
/// </summary>
public sealed class ControlsLayoutTests : MatchFixture
{
    /// <summary>Room kept round a stickman's bodies for the limbs' width and a little sway (world units).</summary>
    private const float Margin = 0.3f;

    public static TheoryData<int> MapIds() => MapRunTests.MapIds();

    [Theory]
    [MemberData(nameof(MapIds))]
    public void No_button_covers_a_stickman_on_its_spawn_point(int mapId)
    {
        var template = Game.mapPrefabs.Single(m => m.id == mapId);
        Game.gameSession = new QuickplayMode(new[] { template });
        StartMatch(allowComputer: false);
        Assert.True(Host.RunUntil(() => Game.playerController.canControl, 5f), "the fight never started");
        var cam = Camera.main!;
        var buttons = Game.playerController.GetComponentsInChildren<UIButton>(false)
            .Concat(Game.ingameUI.panelInplay.GetComponentsInChildren<UIButton>(false))
            .Select(b => (b.name, rect: b.GetComponent<UIWidget>()!.canvasRect)).ToList();
        Assert.Contains(buttons, b => b.name == "Jump");

        var covered = new List<string>();
        foreach (var p in Game.players)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            void Add(Vector3 world, float halfWidth, float halfHeight)
            {
                var a = cam.WorldToCanvas(world - new Vector3(0f, halfHeight, -halfWidth));
                var b = cam.WorldToCanvas(world + new Vector3(0f, halfHeight, -halfWidth));
                min = Vector2.Min(min, Vector2.Min(a, b));
                max = Vector2.Max(max, Vector2.Max(a, b));
            }
            foreach (var rb in p!.rigidbodies) Add(rb.position, Margin, Margin);
            var bar = p.characterHealth.hpGroup;
            if (bar.activeInHierarchy) Add(bar.transform.position, 1f, 0.25f);
            foreach (var (name, r) in buttons)
            {
                if (min.X < r.x + r.width && max.X > r.x && min.Y < r.y + r.height && max.Y > r.y)
                    covered.Add($"{name} covers {p.name} ({min} to {max})");
            }
        }
        Assert.True(covered.Count == 0, $"map {mapId} \"{template.name}\": " + string.Join("; ", covered));
    }
}
