namespace Rollway.Engine.Content;

/// <summary>
/// Turns a <see cref="ContentDocument"/> into an object tree on the main thread: every object and component is made
/// first with the tree inactive, then every field is set (so references can point anywhere in the tree), then the
/// root is activated as the file says. Pieces that a node places are loaded through the asset store and built in
/// place, each resolving its own paths within itself (see <see cref="ContentPiece"/>).
/// </summary>
public static class ContentBuilder
{
    /// <param name="activate">False keeps the built root inactive whatever the file says (a template to copy later).</param>
    public static GameObject Build(GameEngine engine, ContentDocument document, Transform? parent = null, bool activate = true)
    {
        var pending = new List<PendingFields>();
        var scope = new Scope(engine, document.Path);
        var root = CreateTree(engine, document, document.Root, parent, pending, scope, [document.Path], isRoot: true);
        scope.Root = root.transform;

        foreach (var p in pending)
        {
            try
            {
                p.Scope.Assigner.Assign(p.Component, p.Fields, p.Where);
            }
            catch (ContentException e) when (p.Scope.PlacedBy != null)
            {
                throw new ContentException($"{e.Message} (placed by {p.Scope.PlacedBy})", e);
            }
        }

        // Faults in what the fields say together (a curve left without points) are found here, where the file is known.
        foreach (var p in pending)
        {
            if (p.Component is IContentChecked checkedComponent && checkedComponent.ContentProblem() is { } problem)
            {
                var placed = p.Scope.PlacedBy != null ? $" (placed by {p.Scope.PlacedBy})" : string.Empty;
                throw new ContentException($"{p.Scope.Path}: {p.Where}: {problem}{placed}");
            }
        }

        root.SetActive(activate && document.Root.Active);
        return root;
    }

    private static GameObject CreateTree(GameEngine engine, ContentDocument doc, ContentNode node, Transform? parent, List<PendingFields> pending, Scope scope, List<string> pieceChain, bool isRoot)
    {
        GameObject go;
        if (node.Piece is { } piece)
        {
            go = PlacePiece(engine, doc, node, piece, parent, pending, pieceChain, isRoot);
        }
        else
        {
            go = new GameObject(engine, node.Name, active: false);
            if (parent is not null)
            {
                go.transform.SetParent(parent, worldPositionStays: false);
            }

            go.tag = node.Tag;
            go.layer = node.Layer;
        }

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
            pending.Add(new PendingFields(component, c.Fields, c.Where + ".fields", scope));
        }

        foreach (var child in node.Children)
        {
            CreateTree(engine, doc, child, go.transform, pending, scope, pieceChain, isRoot: false);
        }

        // Inside the inactive root a node can take its own flag at once; the root waits until every field is set.
        go.SetActive(!isRoot && node.Active);
        return go;
    }

    /// <summary>Builds the piece's tree where the node stands and queues the node's overrides after the piece's own fields.</summary>
    private static GameObject PlacePiece(GameEngine engine, ContentDocument doc, ContentNode node, ContentPiece piece, Transform? parent, List<PendingFields> pending, List<string> pieceChain, bool isRoot)
    {
        var placedAt = $"{doc.Path}: {node.Where}";
        ContentDocument pieceDoc;
        try
        {
            pieceDoc = engine.Assets.Load<ContentDocument>(piece.Path);
        }
        catch (Exception e) when (e is Assets.AssetNotFoundException or Assets.AssetLoadException or ContentException)
        {
            throw new ContentException($"{placedAt}: piece '{piece.Path}': {e.Message}", e);
        }

        if (pieceChain.Contains(pieceDoc.Path))
        {
            throw new ContentException($"{placedAt}: piece '{piece.Path}' includes itself ({string.Join(" → ", pieceChain)} → {pieceDoc.Path}).");
        }

        var pieceScope = new Scope(engine, pieceDoc.Path) { PlacedBy = placedAt };
        pieceChain.Add(pieceDoc.Path);
        GameObject go;
        try
        {
            go = CreateTree(engine, pieceDoc, pieceDoc.Root, parent, pending, pieceScope, pieceChain, isRoot);
        }
        catch (ContentException e) when (pieceChain.Count == 2)
        {
            // Say which placement pulled the faulty piece in; deeper pieces are named by the chain already.
            throw new ContentException($"{e.Message} (placed by {placedAt})", e);
        }

        pieceChain.RemoveAt(pieceChain.Count - 1);
        pieceScope.Root = go.transform;
        go.Name = node.Name;
        go.tag = piece.Tag ?? pieceDoc.Root.Tag;
        go.layer = piece.Layer ?? pieceDoc.Root.Layer;

        foreach (var o in piece.Overrides)
        {
            var target = o.Target.Length == 0 ? go.transform : go.transform.Find(o.Target)
                ?? throw new ContentException($"{doc.Path}: {o.Where}: piece '{piece.Path}' has no object at '{o.Target}'.");
            Type type;
            try
            {
                type = ComponentTypes.Resolve(o.Type);
            }
            catch (ContentException e)
            {
                throw new ContentException($"{doc.Path}: {o.Where}: {e.Message}", e);
            }

            var component = type == typeof(Transform) ? target : target.gameObject.GetComponent(type)
                ?? throw new ContentException($"{doc.Path}: {o.Where}: '{(o.Target.Length == 0 ? piece.Path : o.Target)}' in piece '{piece.Path}' has no {o.Type}.");

            // Written in the placing file, read within the piece.
            pending.Add(new PendingFields(component, o.Fields, o.Where, new Scope(engine, doc.Path) { Root = go.transform }));
        }

        return go;
    }

    /// <summary>The asset loader for content files (registered by the engine for ".json").</summary>
    internal static ContentDocument Load(Assets.AssetSource source) => ContentReader.Parse(source.Path, source.Utf8Content.Span);

    private readonly record struct PendingFields(Component Component, System.Text.Json.JsonElement Fields, string Where, Scope Scope);

    /// <summary>The file whose paths a set of fields is read in, and the object those paths start from.</summary>
    private sealed class Scope(GameEngine engine, string path)
    {
        private FieldAssigner? assigner;

        public string Path => path;

        public Transform? Root { get; set; }

        /// <summary>For a piece: the file and node that placed it, so a fault inside names both.</summary>
        public string? PlacedBy { get; init; }

        public FieldAssigner Assigner => assigner ??= new FieldAssigner(engine, Root ?? throw new InvalidOperationException("Fields set before their tree was built."), path);
    }
}
