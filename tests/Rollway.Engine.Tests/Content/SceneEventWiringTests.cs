/*
 * Checks that SceneEventWiring.AddCalls turns written call descriptions into live calls on a
 * SceneEvent. Each test builds a small object tree under "Level", because target paths are
 * resolved from the root transform that is passed in. WiringProbe records what reaches it, so the
 * successful test can compare order, chosen overload and converted constants after Invoke. The
 * failing cases never invoke the event: the ContentException has to come out of AddCalls itself.
 */
using System.Text.Json;
using Rollway.Engine.Content;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Content;

public class SceneEventWiringTests
{
    public sealed class WiringProbe : Behaviour
    {
        public readonly List<string> calls = [];

        public void Open() => calls.Add("Open");

        public void SetSpeed(float v) => calls.Add("speed " + v);

        public void SetCount(int v) => calls.Add("count " + v);

        /// <summary>
        /// Competes with the int overload: if the JSON constant 3 bound here, the log would read
        /// "count as float 3" and the test would fail.
        /// </summary>
        public void SetCount(float v) => calls.Add("count as float " + v);
    }

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it doesn't depend on that document's
    /// lifetime.
    /// </summary>
    private static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement.Clone();

    [Fact]
    public void Described_calls_bind_to_objects_by_path_and_run_with_their_constants()
    {
        using var t = new TestEngine();
        var root = new GameObject("Level");
        var door = new GameObject("Door");
        door.transform.SetParent(root.transform);
        var probe = door.AddComponent<WiringProbe>();
        var lamp = new GameObject("Lamp");
        lamp.transform.SetParent(door.transform);

        var evt = new SceneEvent();
        SceneEventWiring.AddCalls(evt, root.transform,
        [
            new("Door", nameof(WiringProbe), nameof(WiringProbe.Open)),
            new("Door", nameof(WiringProbe), nameof(WiringProbe.SetSpeed), Json("2.5")),
            new("Door", nameof(WiringProbe), nameof(WiringProbe.SetCount), Json("3")),
            new("Door/Lamp", null, nameof(GameObject.SetActive), Json("false")),
        ]);
        evt.Invoke();

        Assert.Equal(["Open", "speed 2.5", "count 3"], probe.calls);
        // With a null component the call goes to the GameObject itself, here the nested
        // "Door/Lamp".
        Assert.False(lamp.activeSelf);
    }

    public static TheoryData<string, string?, string, string> BadCalls => new()
    {
        { "Nowhere", null, "SetActive", "No object at 'Nowhere'" },
        { "Door", "NoSuchComponent", "Open", "Unknown component type 'NoSuchComponent'" },
        { "Door", nameof(WiringProbe), "Close", "Close" },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void A_call_that_cannot_bind_is_a_content_error_that_says_which(string target, string? component, string method, string expected)
    {
        using var t = new TestEngine();
        var root = new GameObject("Level");
        var door = new GameObject("Door");
        door.transform.SetParent(root.transform);
        door.AddComponent<WiringProbe>();

        var error = Assert.Throws<ContentException>(() =>
            SceneEventWiring.AddCalls(new SceneEvent(), root.transform, [new(target, component, method)]));
        Assert.Contains(expected, error.Message);
    }
}
