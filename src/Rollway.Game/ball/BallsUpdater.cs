using Rollway.Engine;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// A spot that shows the selected skin outside play (a menu's display ball): it keeps a copy of the skin's model as
/// its first child and swaps it when the selection changes. Copies on the "UI" layer are interface models: their
/// materials are replaced by interface variants (shared by every spot), and they cast no shadow into the world.
/// </summary>
public class BallsUpdater : Behaviour
{
    /// <summary>The interface variant of each source material, shared by every spot and the showroom for the whole run.</summary>
    public static readonly Dictionary<Material, Material> materials = new(ReferenceEqualityComparer.Instance);

    /// <summary>Leave the shown model alone while the game is being played.</summary>
    public bool gamePlayDisable;

    protected override void OnEnable()
    {
        CharacterManager.CharacterUpdated += Updated;
        Updated(CharacterManager.currentCharacter);
    }

    protected override void OnDisable() => CharacterManager.CharacterUpdated -= Updated;

    protected override void OnDestroy() => CharacterManager.CharacterUpdated -= Updated;

    // The event is shared by every game in the process (tests run several at once): a model of another game's scene
    // is not this spot's to show.
    private void Updated(GameObject? model)
    {
        if (model != null && ReferenceEquals(model.Engine, Engine))
        {
            SetBall(model);
        }
    }

    /// <summary>Shows a copy of <paramref name="ball"/> in place of the first child, in its pose, name, layer and active state.</summary>
    public void SetBall(GameObject? ball)
    {
        if (ball == null || (gamePlayDisable && GameManager.Instance is { isGamePlay: true }))
        {
            return;
        }

        if (transform.childCount == 0)
        {
            Log.Error($"Skin spot '{Name}' has no model to replace: '{ball.Name}' is not shown.");
            return;
        }

        var current = transform.GetChild(0);
        var shownSkin = current.GetComponent<Character>();
        var newSkin = ball.GetComponent<Character>();
        if (shownSkin != null && newSkin != null && shownSkin.characterName == newSkin.characterName)
        {
            return;
        }

        var copy = Instantiate(ball, transform);
        copy.transform.localPosition = current.localPosition;
        copy.transform.localRotation = current.localRotation;
        copy.transform.localScale = current.localScale;
        copy.Name = current.gameObject.Name;
        copy.transform.SetAsFirstSibling();
        int layer = current.gameObject.layer;
        SetLayer(copy.transform, layer);
        if (layer == LayerNames.UI)
        {
            UseInterfaceMaterials(copy, includeInactive: true);
        }

        copy.SetActive(current.gameObject.activeSelf);
        DestroyImmediate(current.gameObject);
    }

    /// <summary>
    /// Gives every mesh renderer under <paramref name="root"/> the interface variant of its first material as its only
    /// material (renderers already on an interface material are left alone), and stops it casting a shadow.
    /// </summary>
    public static void UseInterfaceMaterials(GameObject root, bool includeInactive)
    {
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive))
        {
            renderer.castShadows = false;
            var source = renderer.sharedMaterial;
            if (source == null || source.IsKeywordEnabled(ShaderNames.InterfaceKeyword))
            {
                continue;
            }

            renderer.sharedMaterials = [InterfaceVariant(source)];
        }
    }

    /// <summary>The interface variant of <paramref name="source"/>: made once, named after it with "_UI", the "UI" keyword on.</summary>
    public static Material InterfaceVariant(Material source)
    {
        // The map is the process's: games on other threads (tests) use it too.
        lock (materials)
        {
            if (!materials.TryGetValue(source, out var variant))
            {
                variant = new Material(source) { name = source.name + "_UI" };
                variant.EnableKeyword(ShaderNames.InterfaceKeyword);
                materials[source] = variant;
            }

            return variant;
        }
    }

    private static void SetLayer(Transform node, int layer)
    {
        node.gameObject.layer = layer;
        for (int i = 0; i < node.childCount; i++)
        {
            SetLayer(node.GetChild(i), layer);
        }
    }
}
