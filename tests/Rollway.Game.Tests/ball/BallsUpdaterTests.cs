/*
 * Checks how BallsUpdater shows a skin under its spot, reached directly through SetBall or through
 * CharacterManager.CharacterUpdateAll. Skin builds an inactive template and Spot builds a holder
 * with one placeholder child; the tests then read the holder's first child, which is the shown
 * model. The placeholder's layer decides whether the model gets interface materials or keeps the
 * skin's own.
 */
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Game.Tests.ball;

/// <summary>Display spots that show the selected skin: swapping the model, interface materials, and leaving the event.</summary>
public class BallsUpdaterTests
{
    /// <summary>
    /// The Character sits on the root and the renderer on a child, so tests reach the first with
    /// GetComponent and the second only by searching the children.
    /// </summary>
    private static GameObject Skin(string name, params Material[] materials)
    {
        var skin = new GameObject(name, active: false);
        skin.AddComponent<Character>().characterName = name;
        var core = new GameObject("Core");
        core.transform.SetParent(skin.transform, false);
        core.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Sphere(0.5f, 4, 6, _ => Vector4One);
        core.AddComponent<MeshRenderer>().sharedMaterials = materials;
        return skin;
    }

    private static readonly System.Numerics.Vector4 Vector4One = System.Numerics.Vector4.One;

    /// <summary>
    /// The spot is activated last, so the placeholder, its layer and scale, and the flag are in
    /// place before the updater first becomes active.
    /// </summary>
    private static BallsUpdater Spot(int layer, bool gamePlayDisable = false)
    {
        var spot = new GameObject("Spot", active: false);
        spot.transform.localPosition = new System.Numerics.Vector3(1, 2, 3);
        var placeholder = new GameObject("Shown") { layer = layer };
        placeholder.transform.SetParent(spot.transform, false);
        placeholder.transform.localScale = new System.Numerics.Vector3(0.3f);
        var updater = spot.AddComponent<BallsUpdater>();
        updater.gamePlayDisable = gamePlayDisable;
        spot.SetActive(true);
        return updater;
    }

    [Fact]
    public void Spots_on_the_interface_layer_share_one_interface_variant_per_material_and_keep_one_material()
    {
        using var t = new TestEngine();
        var paint = new Material(ShaderNames.Lit, "Paint");
        var trim = new Material(ShaderNames.Lit, "Trim");
        var skin = Skin("Zebra", paint, trim);
        var a = Spot(LayerNames.UI);
        var b = Spot(LayerNames.UI);
        var world = Spot(LayerNames.Default);

        foreach (var spot in new[] { a, b, world })
        {
            spot.SetBall(skin);
        }

        // The model takes over the placeholder's name and scale, and a child count of 1 shows that
        // it replaces the placeholder instead of joining it.
        var shownA = a.transform.GetChild(0);
        Assert.Equal("Shown", shownA.gameObject.Name);
        Assert.Equal(new System.Numerics.Vector3(0.3f), shownA.localScale);
        Assert.Equal(1, a.transform.childCount);
        var ra = shownA.GetComponentInChildren<MeshRenderer>(true)!;
        var rb = b.transform.GetChild(0).GetComponentInChildren<MeshRenderer>(true)!;
        Assert.Equal(LayerNames.UI, ra.gameObject.layer);
        // The skin has two materials, but only the first, Paint, survives on the interface, as its
        // variant.
        Assert.Equal(1, ra.materialCount);
        Assert.Same(ra.sharedMaterial, rb.sharedMaterial);
        Assert.Equal("Paint_UI", ra.sharedMaterial!.name);
        Assert.True(ra.sharedMaterial.IsKeywordEnabled("UI"));
        // The keyword belongs on the variant alone: the world spot renders with this very material
        // and would change with it.
        Assert.False(paint.IsKeywordEnabled("UI"));
        Assert.False(ra.castShadows);

        // A spot in the world keeps the skin's own materials.
        var rw = world.transform.GetChild(0).GetComponentInChildren<MeshRenderer>(true)!;
        Assert.Same(paint, rw.sharedMaterial);
        Assert.Equal(2, rw.materialCount);
    }

    [Fact]
    public void A_spot_follows_the_selection_until_it_is_destroyed()
    {
        using var t = new TestEngine();
        var zebra = Skin("Zebra", new Material());
        var lion = Skin("Lion", new Material());
        var spot = Spot(LayerNames.Default);

        CharacterManager.CharacterUpdateAll(zebra);
        var shown = spot.transform.GetChild(0).gameObject;
        Assert.Equal("Zebra", shown.GetComponent<Character>()!.characterName);

        // The same skin again makes nothing anew.
        CharacterManager.CharacterUpdateAll(zebra);
        Assert.Same(shown, spot.transform.GetChild(0).gameObject);

        var holder = spot.gameObject;
        // Destroyed at once, not at the end of the frame, so the spot is gone before the next
        // selection is announced.
        SceneObject.DestroyImmediate(holder);
        CharacterManager.CharacterUpdateAll(lion);
        // The lion template carries the same name and is found too, so it is excluded; any other
        // match would be a model made for the destroyed spot.
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<Character>(includeInactive: true), c => c.characterName == "Lion" && c.gameObject != lion);
    }
}
