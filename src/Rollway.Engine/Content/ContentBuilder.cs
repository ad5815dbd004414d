namespace Rollway.Engine.Content;

/// <summary>
/// Turns a <see cref="ContentDocument"/> into an object tree on the main thread: every object and component is made
/// first with the tree inactive, then every field is set (so references can point anywhere in the tree), then the
/// root is activated as the file says. Shared templates named by a node are loaded through the asset store and
/// copied in.
/// </summary>
public static class ContentBuilder
{
    /// <param name="activate">False keeps the built root inactive whatever the file says (a template to copy later).</param>
    public static GameObject Build(GameEngine engine, ContentDocument document, Transform? parent = null, bool activate = true)
    {
        var pending = new List<(Component Component, ContentComponent Data)>();
        var root = CreateTree(engine, document, document.Root, parent, pending, [document.Path], isRoot: true);

        var assigner = new FieldAssigner(engine, root.transform, document.Path);
        foreach (var (component, data) in pending)
        {
            assigner.Assign(component, data.Fields, data.Where + ".fields");
        }

        root.SetActive(activate && document.Root.Active);
        return root;
    }

    private static GameObject CreateTree(GameEngine engine, ContentDocument doc, ContentNode node, Transform? parent, List<(Component, ContentComponent)> pending, List<string> templateChain, bool isRoot)
    {
        GameObject go;
        if (node.Template != null)
        {
            if (templateChain.Contains(node.Template))
            {
                throw new ContentException($"{doc.Path}: {node.Where}: template '{node.Template}' includes itself ({string.Join(" → ", templateChain)} → {node.Template}).");
            }

            ContentDocument template;
            try
            {
                template = engine.Assets.Load<ContentDocument>(node.Template);
            }
            catch (Exception e) when (e is Assets.AssetNotFoundException or Assets.AssetLoadException or ContentException)
            {
                throw new ContentException($"{doc.Path}: {node.Where}: {e.Message}", e);
            }

            templateChain.Add(node.Template);
            go = CreateTree(engine, template, template.Root, parent, pending, templateChain, isRoot);
            templateChain.RemoveAt(templateChain.Count - 1);
            go.Name = node.Name;
        }
        else
        {
            go = new GameObject(engine, node.Name, active: false);
            if (parent is not null)
            {
                go.transform.SetParent(parent, worldPositionStays: false);
            }
        }

        go.tag = node.Tag;
        go.layer = node.Layer;
        go.transform.SetLocalPositionAndRotation(node.Position, GameMath.Euler(node.Rotation));
        go.transform.localScale = node.Scale;

        foreach (var c in node.Components)
        {
            Type type;
            try
            {
                type = ComponentTypes.Resolve(c.Type);
            }
            catch (ContentException e)
            {
                throw new ContentException($"{doc.Path}: {c.Where}: {e.Message}", e);
            }

            var component = type == typeof(Transform) ? go.transform : go.AddComponent(type);
            pending.Add((component, c));
        }

        foreach (var child in node.Children)
        {
            CreateTree(engine, doc, child, go.transform, pending, templateChain, isRoot: false);
        }

        // Inside the inactive root a node can take its own flag at once; the root waits until every field is set.
        go.SetActive(!isRoot && node.Active);
        return go;
    }

    /// <summary>The asset loader for content files (registered by the engine for ".json").</summary>
    internal static ContentDocument Load(Assets.AssetSource source) => ContentReader.Parse(source.Path, source.Utf8Content.Span);
}
