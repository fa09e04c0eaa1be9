/*
 * Builds a BoxController by hand and checks that its three walls stand just outside the camera's
 * view, at the controller's depth and as long as the view. The camera is placed first and the
 * controller's object switched on last, because the layout is worked out on activation.
 */
using System.Numerics;
using Ragline.Arena;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Engine.Rendering;

namespace Ragline.Tests.Combat;

public sealed class HazardBoxControllerTests : HazardFixture
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2f, -3f, 0.5f)]
    public void Walls_close_the_camera_view_left_right_and_below(float camY, float camZ, float depth)
    {
        Camera.main!.transform.position = new Vector3(-10f, camY, camZ);
        Transform Wall(string n)
        {
            var go = new GameObject(n);
            go.AddComponent<BoxCollider>();
            return go.transform;
        }
        var holder = new GameObject("Showcase");
        // Inactive while the fields are filled in; an active object would start the controller
        // before it had its walls.
        holder.SetActive(false);
        var box = holder.AddComponent<BoxController>();
        box.zPosition = depth;
        box.bottomCollider = Wall("Bottom");
        box.leftCollider = Wall("Left");
        box.rightCollider = Wall("Right");
        holder.SetActive(true);

        float sx = 7.5f * 16f / 9f, sy = 7.5f;
        Assert.Equal(new Vector2(sx, sy), box.screenSize, new Vector2Tolerance(1e-3f));
        var tol = new Vector3Tolerance(1e-3f);
        // sx is about 13.33, so with the camera at z = 0 the wall's centre is at −15.33. The extra
        // 2 is half its thickness of 4, which puts the inner face on the view's edge.
        Assert.Equal(new Vector3(depth, camY, camZ - sx - 2f), box.rightCollider.localPosition, tol);
        Assert.Equal(new Vector3(depth, camY, camZ + sx + 2f), box.leftCollider.localPosition, tol);
        Assert.Equal(new Vector3(depth, camY - sy - 2f, camZ), box.bottomCollider.localPosition, tol);
        Assert.Equal(new Vector3(4f, 2f * sy, 4f), box.rightCollider.localScale, tol);
        Assert.Equal(new Vector3(4f, 4f, 2f * sx), box.bottomCollider.localScale, tol);
        Assert.Same(holder.transform, box.leftCollider.parent);
    }
}

public sealed class Vector2Tolerance(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;

    public int GetHashCode(Vector2 v) => 0;
}
