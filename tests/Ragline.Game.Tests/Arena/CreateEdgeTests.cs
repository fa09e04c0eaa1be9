/*
 * Checks the four walls that CreateEdge builds around the camera's view, first as geometry and
 * then as physics. The theory data recomputes the expected position and scale from the
 * orthographic size, while the other tests put a stickman inside the walls, unfreeze it and let
 * the host run. Touching the bottom wall must kill, whereas the sides and the roof must only stop
 * a body.
 */
using System.Numerics;
using Ragline.Arena;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Engine.Rendering;
using Ragline.Tests.Combat;

namespace Ragline.Tests.Arena;

public sealed class CreateEdgeTests : HazardFixture
{
    private CreateEdge Edges() => new GameObject("Arena edges").AddComponent<CreateEdge>();

    public static TheoryData<float, string, Vector3, Vector3> Walls()
    {
        var data = new TheoryData<float, string, Vector3, Vector3>();
        foreach (float size in new[] { 7.5f, 5f })
        {
            // Half the view's width at 16:9. For size 7.5 this gives sx = 13.33, so the right
            // wall, 4 thick and centred at -15.33, has its inner face at -13.33; the top wall's
            // centre at 11.375 puts its face at 9.375.
            float sx = size * 16f / 9f, sy = size;
            data.Add(size, "Right", new Vector3(0f, 0f, -sx - 2f), new Vector3(100f, 3f * sy, 4f));
            data.Add(size, "Left", new Vector3(0f, 0f, sx + 2f), new Vector3(100f, 3f * sy, 4f));
            data.Add(size, "Top", new Vector3(0f, 1.25f * sy + 2f, 0f), new Vector3(100f, 4f, 2f * sx));
            data.Add(size, "Bottom", new Vector3(0f, -1.25f * sy - 2f, 0f), new Vector3(100f, 4f, 2f * sx));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Walls))]
    public void The_four_walls_are_sized_to_what_the_camera_sees(float orthographicSize, string wall, Vector3 position, Vector3 scale)
    {
        // Must come before the edges are created: no frame is stepped afterwards, so the walls are
        // already measured when AddComponent returns.
        Camera.main!.orthographicSize = orthographicSize;
        var edges = Edges();
        Assert.Equal(new Vector2(orthographicSize * 16f / 9f, orthographicSize), edges.screenSize, new Vector2Tolerance(1e-3f));
        var t = edges.transform.GetComponentsInChildren<Transform>().Single(x => x.gameObject.name == wall);
        var tol = new Vector3Tolerance(1e-3f);
        Assert.Equal(position, t.localPosition, tol);
        Assert.Equal(scale, t.localScale, tol);
        Assert.Equal(CreateEdge.WallLayer, t.gameObject.layer);
        Assert.NotNull(t.GetComponent<BoxCollider>());
        Assert.Equal(wall == "Bottom" ? "KillOnTouch" : "Untagged", t.gameObject.tag);
    }

    [Fact]
    public void A_stickman_falling_onto_the_floor_wall_dies()
    {
        Edges();
        var s = Stickman(-7.5f, 0f);
        bool died = false;
        s.characterHealth.OnStickmanDie += (_, _) => died = true;
        s.DeFreeze();
        Assert.True(Host.RunUntil(() => died, 2f), "the kill floor did not kill");
        Assert.False(s.isAlive);
        // The floor's upper face is at -9.375; the half unit allows for bodies pressed a little
        // way into it by the impact.
        Assert.All(s.rigidbodies, rb => Assert.True(rb.position.Y > -9.375f - 0.5f, $"{rb.name} sank into the floor: {rb.position}"));
    }

    [Theory]
    [InlineData("Left", 0f, 11f, 0f, 25f)]
    [InlineData("Right", 0f, -11f, 0f, -25f)]
    [InlineData("Top", 4f, 0f, 30f, 0f)]
    public void A_stickman_thrown_at_a_side_wall_or_the_roof_is_only_stopped(string wall, float y, float z, float vy, float vz)
    {
        Edges();
        var s = Stickman(y, z);
        s.DeFreeze();
        // Each body gets the same velocity so that the stickman flies as a whole. At 25 units a
        // second it covers the 2.33 units from z = 11 to the face in about a tenth of a second.
        foreach (var rb in s.rigidbodies) rb.velocity = new Vector3(0f, vy, vz);
        Host.RunFor(1f);
        Assert.True(s.isAlive, $"the {wall} wall killed");
        Assert.Equal(100f, s.characterHealth.currentHealth);
        // The limits are the walls' inner faces, with 13.33 rounded up, so a body's centre may not
        // pass a face at all.
        Assert.All(s.rigidbodies, rb => Assert.True(MathF.Abs(rb.position.Z) < 13.34f && rb.position.Y < 9.375f, $"{rb.name} went through the {wall} wall: {rb.position}"));
    }
}
