/*
 * Checks the orthographic camera's mapping between world units and the 1280×720 canvas, and how
 * Camera.main is picked. Tests build their cameras through MakeCamera on a runtime the constructor
 * has just reset, so a camera left by an earlier test cannot answer Camera.main. The view looks
 * along world x: z runs across the screen, y runs up it, and x shows up only as depth.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.Tests.Rendering;

public sealed class CameraTests
{
    public CameraTests() => Runtime.Reset();

    /// <summary>
    /// The default size of 7.5 shows 15 units over 720 px, which gives the 48 px per unit behind
    /// the expected pixels.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, float size = 7.5f, string name = "Camera")
    {
        var go = new GameObject(name, position);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    [Theory]
    // camera at the origin: 48 px per unit, screen right is world −z, screen up is world +y
    [InlineData(0f, 0f, 0f, 0f, 0f, 640f, 360f)]
    [InlineData(0f, 0f, 0f, 1f, -1f, 688f, 312f)]
    [InlineData(0f, 0f, 0f, -7.5f, 13.3333333f, 0f, 720f)]
    // the camera's own height and z shift the view; its depth does not matter
    [InlineData(2f, 3f, 0f, 2f, 3f, 640f, 360f)]
    [InlineData(2f, 3f, -10f, 3f, 2f, 688f, 312f)]
    public void World_points_project_with_screen_right_along_minus_z(float camY, float camZ, float camX, float y, float z, float sx, float sy)
    {
        var cam = MakeCamera(new Vector3(camX, camY, camZ));
        var s = cam.WorldToScreenPoint(new Vector3(0f, y, z));
        Assert.Equal(sx, s.X, 2);
        Assert.Equal(sy, s.Y, 2);
        // The point lies at x = 0, so its depth is 0 − camX: a camera at x = −10 sees it 10 units
        // away.
        Assert.Equal(-camX, s.Z, 4);
    }

    [Fact]
    public void Screen_to_world_undoes_world_to_screen_at_any_size_and_depth()
    {
        var cam = MakeCamera(new Vector3(-10f, 1.5f, -4f), size: 5f);
        // A half-height of 5 units gives 720 / (2 × 5) = 72 px per unit.
        Assert.Equal(72f, cam.PixelsPerUnit, 4);
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(0, -3.2f, 7.1f), new Vector3(2.5f, 9f, -12f) })
        {
            var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p));
            Assert.True(Vector3.Distance(p, back) < 1e-4f, $"{p} came back as {back}");
        }
        // A canvas point carries no depth, so it lands on the plane x = 0, not at the camera's own
        // x of −10.
        var onPlane = cam.CanvasToWorld(new Vector2(0f, 0f));
        Assert.Equal(0f, onPlane.X, 4);
        Assert.Equal(-4f + 5f * 16f / 9f, onPlane.Z, 3); // the left edge of the screen is the +z side
        Assert.Equal(1.5f + 5f, onPlane.Y, 4);
    }

    [Fact]
    public void The_visible_rect_spans_the_aspect_ratio_around_the_camera()
    {
        var cam = MakeCamera(new Vector3(0f, 1f, 2f));
        var r = cam.visibleWorldRect;
        Assert.Equal(2f - 7.5f * 16f / 9f, r.zMin, 3);
        Assert.Equal(2f + 7.5f * 16f / 9f, r.zMax, 3);
        Assert.Equal(-6.5f, r.yMin, 4);
        Assert.Equal(8.5f, r.yMax, 4);
        // its corners are the canvas corners
        Assert.Equal(0f, cam.WorldToCanvas(new Vector3(0, r.yMax, r.zMax)).X, 2);
        Assert.Equal(720f, cam.WorldToCanvas(new Vector3(0, r.yMin, r.zMax)).Y, 2);
    }

    [Fact]
    public void Main_is_the_tagged_camera_else_the_first_live_one()
    {
        Assert.Null(Camera.main);
        var first = MakeCamera(Vector3.Zero, name: "first");
        var second = MakeCamera(Vector3.Zero, name: "second");
        Assert.Same(first, Camera.main);

        second.gameObject.tag = "MainCamera";
        Assert.Same(second, Camera.main);

        second.enabled = false;
        Assert.Same(first, Camera.main);

        first.gameObject.SetActive(false);
        Assert.Null(Camera.main);

        // The tagged camera is enabled again before it is destroyed, so only its destruction can
        // keep it from winning over the first one.
        second.enabled = true;
        EngineObject.DestroyImmediate(second.gameObject);
        first.gameObject.SetActive(true);
        Assert.Same(first, Camera.main);
    }

    [Fact]
    public void A_non_positive_orthographic_size_is_refused()
    {
        var cam = MakeCamera(Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.orthographicSize = 0f);
        // NaN compares false with everything, so a plain "size <= 0" check would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.orthographicSize = float.NaN);
        Assert.Equal(7.5f, cam.orthographicSize);
    }
}
