/*
 * Covers what the render world lists and the objects it draws from: renderers, materials, bounds,
 * capture targets and textures. Objects created in a test register with the engine held by the
 * class, and the assertions read them back through its Graphics object or directly from the
 * component. Changes to enabled or active state and to transforms are made between reads, so stale
 * lists or cached bounds would show up as failures.
 */
using System.Numerics;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Rendering;

public sealed class RenderWorldTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this engine exists before the
    /// test body creates objects and is not shared between tests.
    /// </summary>
    private readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Builds a unit cube that can be drawn. Without a material argument each cube gets its own, so
    /// only tests that pass one in share it between renderers.
    /// </summary>
    private static MeshRenderer Cube(string name, Material? material = null)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(Vector3.One);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material ?? new Material();
        return r;
    }

    [Fact]
    public void Renderers_lights_and_images_are_listed_only_while_enabled_and_active()
    {
        var world = test.Engine.Graphics;
        var r = Cube("A");
        var sun = new GameObject("Sun").AddComponent<Light>();
        var image = new GameObject("Cover").AddComponent<ScreenImage>();
        Assert.Contains(r, world.Renderers);
        Assert.Same(sun, world.Sun);
        Assert.Contains(image, world.Images);

        r.enabled = false;
        sun.gameObject.SetActive(false);
        SceneObject.Destroy(image.gameObject);
        // Destroy can wait until the end of a frame, so one is run before the lists are checked.
        test.Frame();
        Assert.DoesNotContain(r, world.Renderers);
        Assert.Null(world.Sun);
        Assert.Empty(world.Images);

        // The renderer is enabled again before copying, so the copy starts enabled and is listed
        // too, which makes two.
        r.enabled = true;
        var copy = SceneObject.Instantiate(r.gameObject);
        Assert.Equal(2, world.Renderers.Count);
        Assert.NotSame(r, copy.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void The_instance_material_is_a_private_copy_the_shared_one_is_not()
    {
        var shared = new Material { color = Vector4.One };
        var a = Cube("A", shared);
        var b = Cube("B", shared);
        // Reading material gives this renderer its own copy and puts it in the sharedMaterial
        // slot, so red reaches only a. Later reads return that same copy rather than making
        // another.
        a.material!.color = new Vector4(1, 0, 0, 1);
        Assert.Equal(Vector4.One, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.NotSame(shared, a.sharedMaterial);
        Assert.Same(a.material, a.material);
        // Writing through sharedMaterial makes no copy, so the change lands on the original
        // object.
        b.sharedMaterial!.color = Vector4.Zero;
        Assert.Equal(Vector4.Zero, shared.color);
    }

    [Fact]
    public void World_bounds_follow_the_transform_and_the_mesh()
    {
        var r = Cube("A");
        r.transform.position = new Vector3(10, 0, 0);
        r.transform.localScale = new Vector3(2, 1, 1);
        r.transform.rotation = GameMath.Euler(0, 90, 0);
        var b = r.bounds;
        Assert.True(Vector3.Distance(b.center, new Vector3(10, 0, 0)) < 1e-4f);
        // Turned a quarter about y, the box that was 2 wide along x is now 2 deep along z.
        Assert.True(Vector3.Distance(b.extents, new Vector3(0.5f, 0.5f, 1f)) < 1e-4f, b.extents.ToString());

        // Swapping the mesh alone must refresh the bounds: half of 4 is 2, and the x scale of 2
        // makes it 4, which the quarter turn moves to z.
        r.GetComponent<MeshFilter>()!.sharedMesh = MeshBuilder.Box(new Vector3(4, 4, 4));
        Assert.True(Vector3.Distance(r.bounds.extents, new Vector3(2f, 2f, 4f)) < 1e-4f);
    }

    [Fact]
    public void Without_a_window_a_capture_completes_at_once_and_a_release_frees_it()
    {
        var rt = new RenderTexture(540, 960);
        Assert.False(rt.IsCreated);
        // Moves the frame count off its starting 0, so the captured frame cannot match by default.
        test.Frame();
        ScreenCapture.CaptureScreenshotIntoRenderTexture(rt);
        Assert.True(rt.IsCreated);
        Assert.Equal(test.Time.frameCount, rt.CapturedFrame);
        Assert.Empty(test.Engine.Graphics.PendingCaptures);
        rt.Release();
        Assert.False(rt.IsCreated);
        Assert.True(rt.IsReleased);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(10, 10, 8));
    }

    [Fact]
    public void Texture_pixels_round_trip_and_refuse_outside_coordinates()
    {
        var t = new Texture2D(3, 2);
        int r = t.Revision;
        // Channels are stored as bytes: 0.5 becomes 128 of 255, and the alpha of 2 is held to 1.
        t.SetPixel(2, 1, new Vector4(1f, 0.5f, 0f, 2f));
        var c = t.GetPixel(2, 1);
        Assert.Equal(1f, c.X);
        Assert.Equal(128f / 255f, c.Y, 5);
        Assert.Equal(1f, c.W);
        t.Apply();
        // Writing a pixel and applying it raise the revision by one in total.
        Assert.Equal(r + 1, t.Revision);
        // Valid coordinates are 0..2 by 0..1, so x = 3 is the first column outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixel(3, 0, Vector4.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(0, -1));
    }
}
