/*
 * Checks the custom == and != of scene objects, which treat a destroyed object as null although
 * the reference is still held. The tests keep references in locals, dictionaries and sets, destroy
 * the objects in various ways and then compare. Equals and hashing go by identity throughout, and
 * collections rely on those rather than on the operators. The assertions therefore spell out ==
 * null, because Assert.Null would look at the reference itself.
 */
using Rollway.Engine.Physics;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Scene;

/// <summary>A destroyed object reads as absent through == and !=, while collections keep seeing the object itself.</summary>
public class DestroyedEqualityTests
{
    /// <summary>
    /// Each string selects a branch of the switch in the test. The default branch takes whatever
    /// the cases do not name, so a new way needs a case of its own.
    /// </summary>
    public static TheoryData<string> Ways() => ["immediate", "end of frame", "delayed", "parent destroyed", "scene cleared"];

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_destroyed_object_and_its_components_equal_null_however_they_were_destroyed(string way)
    {
        using var t = new TestEngine(frameTime: 0.1f, maximumDeltaTime: 1f);
        var parent = new GameObject("Parent");
        var go = new GameObject("Zone");
        go.transform.SetParent(parent.transform);
        var collider = go.AddComponent<BoxCollider>();
        // The references are taken while the object is alive, so the later checks compare held
        // objects, not results of a fresh lookup.
        var transform = go.transform;
        t.Frame();
        Assert.True(go != null && collider != null && transform != null, "a live object reads as present");

        switch (way)
        {
            case "immediate":
                SceneObject.DestroyImmediate(go);
                break;
            case "end of frame":
                // Inside the frame the object is still there; it goes when the frame ends.
                var seenDuringFrame = false;
                new GameObject("Killer").AddComponent<ActionBehaviour>().onUpdate = () =>
                {
                    // Asks for the destroy once, then records whether the object still reads as
                    // present within the same update.
                    if (!seenDuringFrame)
                    {
                        SceneObject.Destroy(go);
                        seenDuringFrame = go != null;
                    }
                };
                t.Frame();
                Assert.True(seenDuringFrame, "the object went before the end of the frame");
                break;
            case "delayed":
                SceneObject.Destroy(go, 0.25f);
                // Two frames of 0.1 s are short of the 0.25 s delay, and the next two pass it.
                t.Frames(2);
                Assert.True(go != null, "the object went before its delay");
                t.Frames(2);
                break;
            case "parent destroyed":
                // Only the parent is named, so the object and its components must go through the
                // hierarchy.
                SceneObject.DestroyImmediate(parent);
                break;
            default:
                t.Engine.World.ClearScene();
                break;
        }

        Assert.True(go == null, "the object");
        Assert.True(collider == null, "its collider");
        Assert.True(transform == null, "its transform");
        Assert.False(go != null);
        Assert.False(SceneObject.IsAlive(go));
        // Covers null on either side of the operator, including a null typed as GameObject.
        Assert.True(go == (GameObject?)null && null == go);
    }

    [Fact]
    public void A_component_destroyed_alone_reads_absent_while_its_object_stays()
    {
        using var t = new TestEngine();
        var go = new GameObject("Ball");
        var body = go.AddComponent<Rigidbody>();

        SceneObject.DestroyImmediate(body);

        Assert.True(body == null);
        Assert.True(go != null);
        // The lookup must also stop offering the destroyed component, not just the local that held
        // it.
        Assert.True(go.GetComponent<Rigidbody>() == null);
    }

    [Fact]
    public void Two_destroyed_objects_compare_equal_but_stay_distinct_keys_and_live_objects_compare_by_identity()
    {
        using var t = new TestEngine();
        var a = new GameObject("A");
        var b = new GameObject("B");
        var live = new GameObject("Live");
        // Filled while the objects live. The keys must keep their hash codes after destruction, or
        // the lookups below would miss.
        var keyed = new Dictionary<GameObject, string> { [a] = "a", [b] = "b", [live] = "live" };
        var set = new HashSet<SceneObject> { a, b };

        Assert.True(a != b);
        SceneObject.DestroyImmediate(a);
        SceneObject.DestroyImmediate(b);

        // The operator says equal because both read as null, while Equals still tells them apart,
        // so a and b remain separate keys.
        Assert.True(a == b, "both are absent");
        // A destroyed object equals null, and so never equals a live one, whichever side it is on.
        Assert.True(a != live && live != a);
        Assert.False(a.Equals(b));
        Assert.Equal("a", keyed[a]);
        Assert.Equal("b", keyed[b]);
        Assert.Equal("live", keyed[live]);
        // Removal finds the entry by identity and takes only a, leaving b and live.
        Assert.True(keyed.Remove(a));
        Assert.Equal(2, keyed.Count);
        Assert.Contains(b, set);
        Assert.Equal(2, set.Count);
    }

    [Fact]
    public void A_destroy_hook_still_sees_its_own_object_and_a_second_destroy_of_a_destroyed_object_does_nothing()
    {
        using var t = new TestEngine();
        var go = new GameObject("Host");
        var seen = new List<bool>();
        go.AddComponent<DestroyProbe>().seen = seen;
        t.Frame();

        SceneObject.DestroyImmediate(go);
        SceneObject.DestroyImmediate(go);
        SceneObject.Destroy(go);
        t.Frame();

        // A single entry shows that OnDestroy ran once for three destroy calls, and true shows
        // that the object still read as present inside the hook.
        Assert.Equal([true], seen);
    }

    private sealed class DestroyProbe : Behaviour
    {
        public List<bool> seen = [];

        protected override void OnDestroy() => seen.Add(gameObject != null);
    }
}
