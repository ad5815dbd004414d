/*
 * Covers copying objects, searching the hierarchy, loading scenes and composing transforms. Copy
 * tests build a template with a Linked behaviour, instantiate it and compare the copy's
 * references, collections and events with the template's. Search and scene tests arrange several
 * objects and check which are found or survive. Transform tests read world poses after a parent
 * moves or is removed. Creation and sibling order matter here, since several expected results
 * depend on them.
 */
using System.Numerics;
using Rollway.Engine.Tests.Support;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Scene;

public class CopyAndFindTests
{
    /// <summary>
    /// Holds one field of each kind that copying treats differently: references inside and outside
    /// the copied tree, collections, an event and plain counters.
    /// </summary>
    private sealed class Linked : Behaviour
    {
        public GameObject? target;
        public Transform? outside;
        public List<GameObject> items = [];
        public int[] numbers = [1, 2];
        public SceneEvent onHit = new();
        public int hits;
        public int awakes;
        /// <summary>
        /// Private, so copying leaves it out: the copy starts with the empty dictionary of its own
        /// initialiser.
        /// </summary>
        private readonly Dictionary<string, int> cache = [];

        public int CacheCount => cache.Count;

        public void Remember(string key) => cache[key] = 1;

        public void Hit() => hits++;

        /// <summary>
        /// The counter is a public field and so is copied too; a copy's count carries on from the
        /// template's value.
        /// </summary>
        protected override void Awake() => awakes++;
    }

    [Fact]
    public void A_copy_points_at_its_own_parts_keeps_outside_references_and_owns_its_collections()
    {
        using var t = new TestEngine();
        var outside = new GameObject("Outside");
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        // Child must be under Root before copying, because references are redirected only within
        // the copied tree; Outside stays out of it and keeps its identity.
        child.transform.SetParent(root.transform);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var link = root.AddComponent<Linked>();
        link.target = child;
        link.outside = outside.transform;
        link.items.Add(child);
        link.Remember("template only");
        link.onHit.AddCall(link, nameof(Linked.Hit));

        // Passing a component copies its whole object and returns the matching component on the
        // copy.
        var copy = SceneObject.Instantiate(link);
        var copyChild = copy.transform.GetChild(0).gameObject;

        Assert.Equal("Root(Clone)", copy.gameObject.Name);
        Assert.Same(copyChild, copy.target);
        Assert.Same(copyChild, copy.items[0]);
        Assert.NotSame(link.items, copy.items);
        Assert.NotSame(link.numbers, copy.numbers);
        Assert.Same(outside.transform, copy.outside);
        Assert.Equal(0, copy.CacheCount);
        Assert.Equal(new Vector3(1, 2, 3), copyChild.transform.localPosition);

        // The call was added with the template as its target, so a hit on the copy alone shows
        // that event targets are redirected like other references.
        copy.onHit.Invoke();
        Assert.Equal(1, copy.hits);
        Assert.Equal(0, link.hits);
    }

    [Fact]
    public void Copies_start_as_inactive_as_their_template_and_wake_when_activated()
    {
        using var t = new TestEngine();
        var template = new GameObject("Template");
        var link = template.AddComponent<Linked>();
        template.SetActive(false);

        // Field values are copied as they are, so the copy's count starts at the template's.
        var copy = SceneObject.Instantiate(template);
        Assert.False(copy.activeSelf);
        Assert.Equal(link.awakes, copy.GetComponent<Linked>()!.awakes);

        copy.SetActive(true);
        // One more than the template proves that Awake ran on activation, and only once.
        Assert.Equal(link.awakes + 1, copy.GetComponent<Linked>()!.awakes);
    }

    [Fact]
    public void Instantiate_under_a_parent_keeps_the_local_pose_and_with_a_pose_places_the_copy_in_the_world()
    {
        using var t = new TestEngine();
        var template = new GameObject("T");
        template.transform.localPosition = new Vector3(0, 1, 0);
        var parent = new GameObject("P");
        parent.transform.position = new Vector3(10, 0, 0);

        // The template's local (0, 1, 0) is kept under a parent at (10, 0, 0), which gives (10, 1,
        // 0) in the world.
        var a = SceneObject.Instantiate(template, parent.transform);
        Assert.Equal(new Vector3(10, 1, 0), a.transform.position);

        // With a pose given, the position is a world position, so the parent's offset of 10 must
        // not be added to it.
        var b = SceneObject.Instantiate(template, new Vector3(5, 5, 5), GameMath.Euler(0, 90, 0), parent.transform);
        Assert.Same(parent.transform, b.transform.parent);
        Assert.True(Vector3.Distance(new Vector3(5, 5, 5), b.transform.position) < 1e-5f);
    }

    [Fact]
    public void Finds_walk_the_hierarchy_in_order_and_skip_inactive_objects_unless_asked()
    {
        using var t = new TestEngine();
        var a = new GameObject("A");
        var a1 = new GameObject("A1");
        a1.transform.SetParent(a.transform);
        var b = new GameObject("B");
        var a0 = new GameObject("A0");
        a0.transform.SetParent(a.transform);
        // Moves A0 ahead of A1, although it was created and attached later.
        a0.transform.SetSiblingIndex(0);
        // Components are added in an order unlike the hierarchy's, so results in order of creation
        // would fail the checks below.
        foreach (var go in new[] { b, a1, a0, a })
        {
            go.AddComponent<Linked>();
        }

        a1.SetActive(false);

        Assert.Equal(["A", "A0", "B"], SceneObject.FindObjectsOfType<Linked>().Select(l => l.Name));
        Assert.Equal(["A", "A0", "A1", "B"], SceneObject.FindObjectsOfType<Linked>(includeInactive: true).Select(l => l.Name));
        Assert.Same(a0, GameObject.Find("A0"));
        Assert.Null(GameObject.Find("A1"));
        // A slash makes the name a path from parent to child.
        Assert.Same(a0, GameObject.Find("A/A0"));
        Assert.Equal(0, a0.transform.GetSiblingIndex());
    }

    [Fact]
    public void A_scene_load_destroys_the_scene_but_not_persistent_objects()
    {
        using var t = new TestEngine();
        var built = new List<string>();
        // Registration order sets the index: Loading is 0 and Game is 1.
        t.Engine.Scenes.Register("Loading", e => built.Add("Loading"));
        t.Engine.Scenes.Register("Game", e =>
        {
            built.Add("Game");
            _ = new GameObject("GameRoot");
        });
        t.Engine.Scenes.LoadScene(0);
        var keep = new GameObject("Keep");
        SceneObject.DontDestroyOnLoad(keep);
        var lose = new GameObject("Lose");

        var loader = new GameObject("Loader").AddComponent<ActionBehaviour>();
        // The load is requested from inside an update, and by the end of that frame the new scene
        // must be built exactly once.
        loader.onUpdate = () => t.Engine.Scenes.LoadScene("Game");
        t.Frame();

        Assert.Equal(["Loading", "Game"], built);
        Assert.Equal("Game", t.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1, t.Engine.Scenes.ActiveSceneIndex);
        Assert.True(lose.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.NotNull(GameObject.Find("GameRoot"));
        // An unknown name throws at the call itself, with no frame needed.
        Assert.Throws<ArgumentException>(() => t.Engine.Scenes.LoadScene("Nope"));
    }

    [Fact]
    public void World_pose_follows_the_parent_chain_and_reparenting_keeps_it()
    {
        using var t = new TestEngine();
        var parent = new GameObject("P");
        parent.transform.position = new Vector3(0, 0, 10);
        parent.transform.rotation = GameMath.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("C");
        // Keeps the local pose instead of the world pose, so the child takes on the parent's
        // position, turn and scale.
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.localPosition = new Vector3(0, 0, 1);

        // +90° about y turns local +z into world +x; the parent's scale doubles the offset.
        AssertNear(new Vector3(2, 0, 10), child.transform.position);
        AssertNear(Vector3.UnitX, child.transform.forward);
        // Read before the parent moves: the child's own values do not change afterwards, so a new
        // revision can only come from its parent.
        var revision = child.transform.Revision;

        parent.transform.position = new Vector3(0, 5, 10);
        Assert.NotEqual(revision, child.transform.Revision);
        AssertNear(new Vector3(2, 5, 10), child.transform.position);

        // Detaching keeps the world pose by default, so the parent's scale of 2 has to move into
        // the child's own local scale.
        child.transform.SetParent(null);
        AssertNear(new Vector3(2, 5, 10), child.transform.position);
        AssertNear(new Vector3(2, 2, 2), child.transform.localScale);
        Assert.Throws<InvalidOperationException>(() => parent.transform.SetParent(parent.transform));
    }

    /// <summary>
    /// Quarter turns are not exact in floats, so positions are compared by distance, and the
    /// message shows both vectors on failure.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
