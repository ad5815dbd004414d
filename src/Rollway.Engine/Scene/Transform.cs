using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and its place among its siblings. The world
/// pose is computed on demand and cached; a change marks the subtree stale and bumps <see cref="Revision"/>.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = [];
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Transform? parentTransform;

    private bool worldStale = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;

    internal Transform(GameObject owner)
    {
        this.owner = owner;
    }

    /// <summary>Increases every time the world pose of this transform may have changed (own change or an ancestor's).</summary>
    public ulong Revision { get; private set; }

    /// <summary>Told at every change of <see cref="Revision"/>.</summary>
    internal ITransformWatcher? watcher;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null)
            {
                t = t.parentTransform;
            }

            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>The children in sibling order. Do not change it while iterating; it is the live list.</summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition
    {
        get => localPos;
        set
        {
            localPos = value;
            MarkStale();
        }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set
        {
            localRot = Quaternion.Normalize(value);
            MarkStale();
        }
    }

    public Vector3 localScale
    {
        get => localScl;
        set
        {
            localScl = value;
            MarkStale();
        }
    }

    public Vector3 localEulerAngles
    {
        get => GameMath.ToEuler(localRotation);
        set => localRotation = GameMath.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return worldPosition;
        }
        set
        {
            localPos = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
            MarkStale();
        }
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            var q = Quaternion.Normalize(value);
            localRot = parentTransform is null ? q : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * q);
            MarkStale();
        }
    }

    public Vector3 eulerAngles
    {
        get => GameMath.ToEuler(rotation);
        set => rotation = GameMath.Euler(value);
    }

    /// <summary>The world scale, exact for uniform scales and an approximation under rotated non-uniform parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            Refresh();
            return worldScale;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = GameMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = GameMath.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = GameMath.FromToRotation(Vector3.UnitX, value);
    }

    public void SetPositionAndRotation(Vector3 worldPos, Quaternion worldRot)
    {
        rotation = worldRot;
        position = worldPos;
    }

    public void SetLocalPositionAndRotation(Vector3 localPos, Quaternion localRot)
    {
        this.localPos = localPos;
        this.localRot = Quaternion.Normalize(localRot);
        MarkStale();
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, worldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(rotation));

    /// <summary>Transforms a vector with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, worldToLocalMatrix);

    public void Translate(Vector3 delta, bool inWorldSpace = false)
        => position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, in local space by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = GameMath.Euler(eulerDegrees);
        if (inWorldSpace)
        {
            rotation = q * rotation;
        }
        else
        {
            localRotation *= q;
        }
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        if (dir.LengthSquared() > 1e-12f)
        {
            rotation = GameMath.LookRotation(dir, worldUp);
        }
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        // Walked segment by segment in place: animations resolve their paths every frame.
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var next = current.FindChild(slash < 0 ? rest : rest[..slash]);
            if (next is null || slash < 0)
            {
                return next;
            }

            current = next;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>The first direct child with this name, or null.</summary>
    internal Transform? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var child in children)
        {
            if (name.SequenceEqual(child.gameObject.Name))
            {
                return child;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentTransform)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Moves this object under another parent, keeping its world pose unless told otherwise.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, parentTransform))
        {
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent.Name}'.");
        }

        var worldPos = position;
        var worldRot = rotation;
        var worldScl = lossyScale;

        gameObject.World.Reparent(gameObject, newParent?.gameObject);

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPos = worldPos;
                localRot = worldRot;
                localScl = worldScl;
            }
            else
            {
                localPos = newParent.InverseTransformPoint(worldPos);
                localRot = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                var ps = newParent.lossyScale;
                localScl = new Vector3(SafeDiv(worldScl.X, ps.X), SafeDiv(worldScl.Y, ps.Y), SafeDiv(worldScl.Z, ps.Z));
            }
        }

        MarkStale();
    }

    /// <summary>This object's index among its siblings (or among the scene's root objects).</summary>
    public int GetSiblingIndex() => gameObject.World.GetSiblingIndex(gameObject);

    public void SetSiblingIndex(int index) => gameObject.World.SetSiblingIndex(gameObject, index);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal List<Transform> ChildList => children;

    internal void AttachParent(Transform? p) => parentTransform = p;

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkStale()
    {
        Revision++;
        watcher?.TransformChanged(this);
        if (worldStale)
        {
            // A stale parent implies stale children (reading a child refreshes its parent first), but their
            // revisions still have to move so that observers of a child see the change.
            BumpChildren(this);
            return;
        }

        worldStale = true;
        foreach (var child in children)
        {
            child.MarkStale();
        }
    }

    private static void BumpChildren(Transform t)
    {
        foreach (var child in t.children)
        {
            child.Revision++;
            child.watcher?.TransformChanged(child);
            BumpChildren(child);
        }
    }

    private void Refresh()
    {
        if (!worldStale)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentTransform is null)
        {
            localToWorld = local;
            worldPosition = localPos;
            worldRotation = localRot;
            worldScale = localScl;
        }
        else
        {
            var parentMatrix = parentTransform.localToWorldMatrix;
            localToWorld = local * parentMatrix;
            worldPosition = new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
            worldRotation = Quaternion.Normalize(parentTransform.worldRotation * localRot);
            worldScale = parentTransform.worldScale * localScl;
        }

        worldStale = false;
    }
}
