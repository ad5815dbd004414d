/*
 * Builds object trees from JSON content and checks the resulting objects, or the error when the
 * JSON is faulty. Text goes through ContentReader.Parse to a ContentDocument, which
 * ContentBuilder.Build turns into GameObjects in the test's engine. The Probe component has a
 * member for many of the value kinds a file can set, and records what it could see when Awake ran.
 * Templates and self-including files are written to the engine's asset root first, because the
 * builder looks them up there by path without the .json extension.
 */
using System.Numerics;
using System.Text;
using Rollway.Engine.Assets;
using Rollway.Engine.Content;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Content;

public class ContentBuilderTests
{
    /// <summary>
    /// Written in JSON by member name; a name outside the enum is refused with the list of valid
    /// ones, as the Sad case in BadFiles shows.
    /// </summary>
    public enum Mood
    {
        Calm,
        Angry,
    }

    /// <summary>
    /// A plain class, not a component: its JSON object is written inline in the field instead of
    /// being a ref.
    /// </summary>
    public sealed class Settings
    {
        public float speed;
        public string label = "";
    }

    /// <summary>
    /// Target for the field values in the JSON below, which name its members exactly, so renaming
    /// one here breaks the content strings, including those of other tests that use this type.
    /// </summary>
    public sealed class Probe : Behaviour
    {
        public int count;
        public float size;
        public bool flag;
        public string text = "";
        public Mood mood;
        public Vector3 offset;
        public Quaternion turn = Quaternion.Identity;
        public List<GameObject> targets = [];
        public Probe? partner;
        public Transform? anchor;
        public Settings settings = new();
        public int[] steps = [];
        public Rollway.Engine.UI.KeyframeCurve? curve;
        public SceneEvent onDone = new();
        /// <summary>
        /// Starts at -1, a value no test file sets as count, so -1 afterwards means that Awake has
        /// not run.
        /// </summary>
        public int countSeenInAwake = -1;
        public bool partnerSeenInAwake;
        public int done;

        /// <summary>
        /// A property among fields, to show that the builder sets both by name.
        /// </summary>
        public float Scale { get; set; }

        public void Done() => done++;

        /// <summary>
        /// Copies what is already set at this moment. Were Awake to run before the fields and refs
        /// are filled in, these would hold 0 and false.
        /// </summary>
        protected override void Awake()
        {
            countSeenInAwake = count;
            partnerSeenInAwake = partner != null;
        }
    }

    private static ContentDocument Parse(string json) => ContentReader.Parse("Levels/Test", Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Ref paths start at the root's children, as in B/C. A comes before B and yet refers to it, so
    /// refs can only be resolved once the later siblings exist.
    /// </summary>
    private const string Level = """
        { "format": 1, "root": { "name": "Level", "children": [
            { "name": "A", "position": [1, 2, 3], "rotation": [0, 90, 0], "layer": 8, "tag": "Player",
              "components": [ { "type": "Probe", "fields": {
                "count": 5, "size": 1.5, "flag": true, "text": "hi", "mood": "Angry", "offset": [0, 1, 0],
                "turn": [0, 180, 0], "targets": [ { "ref": "B" }, { "ref": "B/C" } ], "partner": { "ref": "B" },
                "anchor": { "ref": "B/C" }, "settings": { "speed": 4, "label": "fast" }, "steps": [3, 2, 1],
                "Scale": 2, "onDone": [ { "target": "B", "component": "Probe", "method": "Done" } ] } } ] },
            { "name": "B", "components": [ { "type": "Probe" } ], "children": [ { "name": "C", "active": false } ] }
          ] } }
        """;

    [Fact]
    public void A_level_file_becomes_a_configured_tree_whose_awake_sees_every_field()
    {
        using var t = new TestEngine();
        var root = ContentBuilder.Build(t.Engine, Parse(Level));

        var a = root.transform.Find("A")!.gameObject;
        var b = root.transform.Find("B")!.gameObject;
        var c = root.transform.Find("B/C")!.gameObject;
        // Find takes a path relative to the transform it is called on, and it also reaches C,
        // which is inactive.
        var probe = a.GetComponent<Probe>()!;

        Assert.Equal(new Vector3(1, 2, 3), a.transform.localPosition);
        Assert.Equal(8, a.layer);
        Assert.Equal("Player", a.tag);
        Assert.False(c.activeSelf);
        Assert.Equal((5, 1.5f, true, "hi", Mood.Angry), (probe.count, probe.size, probe.flag, probe.text, probe.mood));
        Assert.Equal(new Vector3(0, 1, 0), probe.offset);
        // Compares a rotated vector instead of quaternion components, since q and -q are the same
        // turn. 180 degrees about Y takes +Z to -Z.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, probe.turn)) < 1e-5f);
        Assert.Equal([b, c], probe.targets);
        // The same ref form yields what the member's type asks for: the GameObject in targets, its
        // Probe in partner, its Transform in anchor.
        Assert.Same(b.GetComponent<Probe>(), probe.partner);
        Assert.Same(c.transform, probe.anchor);
        Assert.Equal((4f, "fast"), (probe.settings.speed, probe.settings.label));
        Assert.Equal([3, 2, 1], probe.steps);
        Assert.Equal(2f, probe.Scale);
        Assert.Equal(5, probe.countSeenInAwake);
        Assert.True(probe.partnerSeenInAwake);

        // The event was wired from names in the file to Done on B's Probe, so the count rises on B
        // and not on A.
        probe.onDone.Invoke();
        Assert.Equal(1, b.GetComponent<Probe>()!.done);
    }

    [Fact]
    public void A_template_build_stays_inactive_and_its_copies_are_independent()
    {
        using var t = new TestEngine();
        // With activate false the tree is complete but Awake has not run, which leaves
        // countSeenInAwake at -1.
        var template = ContentBuilder.Build(t.Engine, Parse(Level), activate: false);
        Assert.False(template.activeSelf);
        Assert.Equal(-1, template.GetComponentInChildren<Probe>(includeInactive: true)!.countSeenInAwake);

        var copy = SceneObject.Instantiate(template);
        copy.SetActive(true);
        var probe = copy.transform.Find("A")!.GetComponent<Probe>()!;
        // Refs inside the template must point into the copy after instantiating. If they still led
        // to the template, this object and the count below would belong to the wrong tree.
        Assert.Same(copy.transform.Find("B")!.gameObject, probe.targets[0]);
        probe.onDone.Invoke();
        Assert.Equal(1, copy.transform.Find("B")!.GetComponent<Probe>()!.done);
    }

    [Fact]
    public void A_node_can_copy_a_shared_template_from_the_content_folder()
    {
        using var t = new TestEngine();
        var folder = Path.Combine(t.Engine.Assets.RootFolder, "Props");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Coin.json"), """{ "root": { "name": "Coin", "components": [ { "type": "Probe", "fields": { "count": 7 } } ] } }""");

        // The node's own name and position replace the template's, so the object is found as Coin1
        // at x = 5, while the count of 7 comes from the template file.
        var root = ContentBuilder.Build(t.Engine, Parse("""{ "root": { "name": "L", "children": [ { "name": "Coin1", "template": "Props/Coin", "position": [5, 0, 0] } ] } }"""));

        var coin = root.transform.Find("Coin1")!;
        Assert.Equal(7, coin.GetComponent<Probe>()!.count);
        Assert.Equal(new Vector3(5, 0, 0), coin.localPosition);
    }

    /// <summary>
    /// Pairs of faulty JSON and a fragment of the message it must cause. The fragments quote the
    /// builder's wording, so rewording a message means changing it here too.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "not json", "not valid JSON" },
        { """{ "format": 9, "root": { "name": "L" } }""", "format 9" },
        { """{ "root": { "children": [] } }""", "root needs a \"name\"" },
        { """{ "root": { "name": "L", "components": [ { "type": "Nope" } ] } }""", "Unknown component type 'Nope'" },
        { """{ "root": { "name": "L", "components": [ { "type": "Probe", "fields": { "nope": 1 } } ] } }""", "has no field 'nope'" },
        { """{ "root": { "name": "L", "components": [ { "type": "Probe", "fields": { "count": "five" } } ] } }""", "count must be a whole number" },
        { """{ "root": { "name": "L", "components": [ { "type": "Probe", "fields": { "mood": "Sad" } } ] } }""", "one of Calm, Angry" },
        { """{ "root": { "name": "L", "components": [ { "type": "Probe", "fields": { "partner": { "ref": "X" } } } ] } }""", "No object at 'X'" },
        { """{ "root": { "name": "L", "layer": 40 } }""", "layer must be 0 to 31" },
        { """{ "root": { "name": "L", "position": [1, 2] } }""", "position must be [x, y, z]" },
        { """{ "root": { "name": "L", "template": "Missing/One" } }""", "Missing/One" },
        { """{ "root": { "name": "L", "components": [ { "type": "Probe", "fields": { "curve": [[0, 1, 2]] } } ] } }""", "curve: the key [0, 1, 2]" },
        { """{ "root": { "name": "L", "components": [ { "type": "Probe", "fields": { "curve": 3 } } ] } }""", "curve must be an array of keys" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_a_content_error_that_names_the_file_and_the_place(string json, string expected)
    {
        using var t = new TestEngine();
        // Parse stays inside the lambda because some of these faults are raised while reading and
        // others while building. Assert.Throws accepts only this exact exception type.
        var error = Assert.Throws<ContentException>(() => ContentBuilder.Build(t.Engine, Parse(json)));
        Assert.Contains("Levels/Test", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_template_that_includes_itself_is_refused()
    {
        using var t = new TestEngine();
        File.WriteAllText(Path.Combine(t.Engine.Assets.RootFolder, "Loop.json"), """{ "root": { "name": "Loop", "children": [ { "name": "Again", "template": "Loop" } ] } }""");

        // Loaded through Assets under the name Loop, so the document and the template path inside
        // it are the same file. Without the check the build would nest without end.
        var error = Assert.Throws<ContentException>(() => ContentBuilder.Build(t.Engine, t.Engine.Assets.Load<ContentDocument>("Loop")));
        Assert.Contains("includes itself", error.Message);
    }

    [Fact]
    public void A_curve_is_written_as_its_keys_with_optional_slopes()
    {
        using var t = new TestEngine();
        var root = ContentBuilder.Build(t.Engine, Parse("""
            { "root": { "name": "L", "components": [ { "type": "Probe", "fields": { "curve": [[0, 0.4], [1, 1, 0.5, 0]] } } ] } }
            """));

        var curve = root.GetComponent<Probe>()!.curve!;
        // A key has two numbers, or four when the slopes are given. Three are refused, as BadFiles
        // shows with [0, 1, 2].
        Assert.Equal([new Rollway.Engine.UI.CurveKey(0, 0.4f), new Rollway.Engine.UI.CurveKey(1, 1, 0.5f, 0)], curve.Keys);
        Assert.Equal(0.4f, curve.Evaluate(0f), 5);
        Assert.Equal(1f, curve.Evaluate(1f), 5);
    }
}
