using System.Numerics;
using Rollway.Engine;

namespace com.qev.game;

/// <summary>Pools copies of templates: warmed ahead of use, handed out active, taken back inactive.</summary>
public class PoolManager : Behaviour
{
    /// <summary>Print the pool status after changes.</summary>
    public bool logStatus;

    private readonly Dictionary<GameObject, ObjectPool<GameObject>> templateLookup = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, ObjectPool<GameObject>> instanceLookup = new(ReferenceEqualityComparer.Instance);

    // Items warmed over all pools: room for every one of them to be out at once.
    private int warmed;
    private bool dirty;

    protected override void Update()
    {
        if (logStatus && dirty)
        {
            PrintStatus();
            dirty = false;
        }
    }

    /// <summary>Whether a pool for this template has been made (a second warm-up of it fails).</summary>
    public bool HasPool(GameObject template) => templateLookup.ContainsKey(template);

    public void warmPool(GameObject template, int size, Transform? root, bool resetPlacement)
    {
        if (templateLookup.ContainsKey(template))
        {
            throw new InvalidOperationException("Pool for prefab " + template.Name + " has already been created");
        }

        var pool = new ObjectPool<GameObject>(() => InstantiateTemplate(template, root, resetPlacement), size);
        templateLookup[template] = pool;
        warmed += size;
        instanceLookup.EnsureCapacity(warmed);
        dirty = true;
    }

    public GameObject spawnObject(GameObject template) => spawnObject(template, Vector3.Zero, Quaternion.Identity);

    public GameObject spawnObject(GameObject template, Vector3 position, Quaternion rotation)
    {
        if (!templateLookup.ContainsKey(template))
        {
            warmPool(template, 1, null, false);
        }

        var pool = templateLookup[template];
        var clone = pool.GetItem();
        clone.transform.SetPositionAndRotation(position, rotation);
        clone.SetActive(true);
        instanceLookup[clone] = pool;
        dirty = true;
        return clone;
    }

    public void releaseObject(GameObject clone)
    {
        clone.SetActive(false);
        if (instanceLookup.TryGetValue(clone, out var pool))
        {
            pool.ReleaseItem(clone);
            instanceLookup.Remove(clone);
            dirty = true;
        }
        else
        {
            Log.Warning("No pool contains the object: " + clone.Name);
        }
    }

    public void releaseObjects()
    {
        while (instanceLookup.Count > 0)
        {
            GameObject first = null!;
            foreach (var key in instanceLookup.Keys)
            {
                first = key;
                break;
            }

            first.GetComponent<IPoolReleasable>()?.ReleaseObject();

            // A copy without a releasable part (or one whose reset failed to hand it back) is returned directly,
            // so the loop always ends.
            if (instanceLookup.ContainsKey(first))
            {
                releaseObject(first);
            }
        }
    }

    public void PrintStatus()
    {
        foreach (var (template, pool) in templateLookup)
        {
            Log.Info($"Object Pool for Prefab: {template.Name} In Use: {pool.CountUsedItems} Total: {pool.Count}");
        }
    }

    /// <summary>A scene-event target of pooled projectiles; the pool itself has nothing to do.</summary>
    public void ExplodeBall()
    {
    }

    private GameObject InstantiateTemplate(GameObject template, Transform? root, bool resetPlacement)
    {
        template.SetActive(false);
        var copy = Instantiate(template);
        if (root != null)
        {
            copy.transform.SetParent(root, true);
        }

        if (resetPlacement)
        {
            copy.transform.localPosition = Vector3.Zero;
            copy.transform.localRotation = Quaternion.Identity;
            copy.transform.localScale = Vector3.One;
        }

        return copy;
    }
}
