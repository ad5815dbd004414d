/*
 * Pins down the camera's coordinate conversions, its visibility test, its cull distances per layer
 * and the choice of the main camera. xUnit makes the class anew for each test, so each gets its
 * own TestEngine, which Dispose ends. MakeCamera then places a camera tagged as main. Tests that
 * expect fixed pixel values set the screen size first; others work from the camera's own pixel
 * size or aspect.
 */
using System.Numerics;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    private Camera MakeCamera(Vector3 position, Quaternion rotation, float fov = 60f)
    {
        var go = new GameObject("Camera") { tag = Camera.MainCameraTag };
        go.transform.position = position;
        go.transform.rotation = rotation;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    [Fact]
    public void Screen_points_have_a_bottom_left_origin_and_follow_the_left_handed_axes()
    {
        // Width and height differ, so swapped axes would show. The centre is (270, 480), and z
        // carries the depth in world units, not pixels.
        test.Engine.Graphics.SetScreenSize(540, 960);
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 4);

        // +x is to the right and +y up on screen; the screen's y grows upwards.
        var rightUp = cam.WorldToScreenPoint(new Vector3(1, 1, 10));
        Assert.True(rightUp.X > 270f && rightUp.Y > 480f);

        // The top edge of the view at distance d is d·tan(fov/2) above the axis.
        float top = 10f * MathF.Tan(30f * MathF.PI / 180f);
        // Half the view's height is 10 * tan(30°) = 5.77, which lands on y = 960. Half its width
        // is 5.77 * 540 / 960, about 3.25, which gives viewport x = 1.
        Assert.Equal(960f, cam.WorldToScreenPoint(new Vector3(0, top, 10)).Y, 2);
        Assert.Equal(1f, cam.WorldToViewportPoint(new Vector3(top * 540f / 960f, 0, 10)).X, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(35f, -120f, 0f)]
    [InlineData(-20f, 200f, 15f)]
    public void Screen_world_and_viewport_conversions_round_trip(float pitch, float yaw, float roll)
    {
        test.Engine.Graphics.SetScreenSize(800, 600);
        var cam = MakeCamera(new Vector3(3, 4, -5), GameMath.Euler(pitch, yaw, roll), 45f);
        // Depths run from 0.5 to 333; the tolerance grows with depth, as float error does, and
        // stays at its smallest value below depth 1.
        foreach (var screen in new[] { new Vector3(0, 0, 1), new Vector3(400, 300, 20), new Vector3(799, 17, 333), new Vector3(123, 590, 0.5f) })
        {
            var world = cam.ScreenToWorldPoint(screen);
            var back = cam.WorldToScreenPoint(world);
            Assert.True(Vector3.Distance(screen, back) < 0.01f * MathF.Max(1f, screen.Z), $"{screen} -> {world} -> {back}");
            var viewport = cam.ScreenToViewportPoint(screen);
            Assert.True(Vector3.Distance(cam.ViewportToWorldPoint(viewport), world) < 1e-3f * MathF.Max(1f, screen.Z));
        }

        // z is the distance along the view direction, so the middle of the viewport at z = 7 lies
        // 7 units straight ahead.
        var ahead = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 7f));
        Assert.True(Vector3.Distance(ahead, cam.transform.position + cam.transform.forward * 7f) < 1e-4f);
    }

    /// <summary>
    /// The ray must start at the camera's position itself, not on the near plane.
    /// </summary>
    [Fact]
    public void A_ray_through_the_screen_centre_runs_along_the_view()
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), GameMath.Euler(10, 70, 0));
        var (origin, dir) = cam.ScreenPointToRay(new Vector3(cam.pixelWidth / 2f, cam.pixelHeight / 2f, 0));
        Assert.Equal(cam.transform.position, origin);
        Assert.True(Vector3.Distance(dir, cam.transform.forward) < 1e-4f);
    }

    /// <summary>
    /// At z = 20 half the view's height is 11.5, so a centre at x = 60 would need a view over five
    /// times as wide as high. The two cases at 150 differ in layer alone: both lie within the far
    /// plane of 200.
    /// </summary>
    [Theory]
    // box centre (x, y, z), layer, expected
    [InlineData(0f, 0f, 20f, 0, true)]      // straight ahead
    [InlineData(0f, 0f, -20f, 0, false)]    // behind
    [InlineData(60f, 0f, 20f, 0, false)]    // far off to the right of the view
    [InlineData(0f, 0f, 150f, 0, true)]     // within the far plane, layer 0 has no own distance
    [InlineData(0f, 0f, 150f, 5, false)]    // layer 5 stops at 100
    [InlineData(0f, 0f, 90f, 5, true)]
    [InlineData(0f, 0f, 20f, 7, false)]     // layer 7 masked out
    [InlineData(0f, 0f, 250f, 0, false)]    // beyond the far plane
    public void Visibility_honours_the_view_the_layer_cull_distances_and_the_mask(float x, float y, float z, int layer, bool visible)
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        cam.farClipPlane = 200f;
        // Entries left at zero set no distance: layer 0 is still seen at 150.
        var distances = new float[32];
        distances[5] = 100f;
        cam.layerCullDistances = distances;
        cam.cullingMask = ~(1 << 7);
        Assert.Equal(visible, cam.CanSee(new Bounds(new Vector3(x, y, z), Vector3.One), layer));
    }

    [Fact]
    public void A_box_straddling_the_view_edge_is_still_drawn()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        // Centre outside the view to the right, but the box reaches into it.
        float edge = 20f * MathF.Tan(30f * MathF.PI / 180f) * cam.aspect;
        Assert.True(cam.CanSee(new Bounds(new Vector3(edge + 1f, 0, 20), new Vector3(1.5f, 1, 1)), 0));
        // The same box 2 units further out no longer reaches the view.
        Assert.False(cam.CanSee(new Bounds(new Vector3(edge + 3f, 0, 20), new Vector3(1.5f, 1, 1)), 0));
    }

    /// <summary>
    /// Setter and getter both copy, so changing the array passed in, or the one handed out, leaves
    /// the camera's distances as they were.
    /// </summary>
    [Fact]
    public void Cull_distances_are_copied_and_need_one_entry_per_layer()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var d = new float[32];
        d[3] = 410f;
        cam.layerCullDistances = d;
        d[3] = 1f;
        Assert.Equal(410f, cam.CullDistance(3));
        cam.layerCullDistances[3] = 2f;
        Assert.Equal(410f, cam.CullDistance(3));
        Assert.Throws<ArgumentException>(() => cam.layerCullDistances = new float[4]);
        cam.farClipPlane = 300f;
        // The far plane caps a layer's distance, so 410 becomes 300; layer 0, with none set, gets
        // the far plane too.
        Assert.Equal(300f, cam.CullDistance(3));
        Assert.Equal(300f, cam.CullDistance(0));
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main()
    {
        var other = new GameObject("Other").AddComponent<Camera>();
        Assert.Null(Camera.main);
        var main = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Assert.Same(main, Camera.main);
        main.enabled = false;
        Assert.Null(Camera.main);
        // Enabled again first, so that the null below is due to the inactive object alone.
        main.enabled = true;
        main.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        Assert.Single(test.Engine.Graphics.Cameras, other);
    }
}
