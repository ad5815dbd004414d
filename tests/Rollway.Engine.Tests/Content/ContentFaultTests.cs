/*
 * Feeds one fault at a time into content and checks the exact path and wording of the error.
 * Component faults are placed in a small level and go through both parsing and building, while
 * faults in the objects themselves have to surface from ContentReader.Parse alone. The last test
 * sets collider sizes straight from code, showing that the limits hold there too and not just for
 * values from a file.
 */
using System.Text;
using Rollway.Engine.Content;
using Rollway.Engine.Physics;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Content;

/// <summary>Every fault in a content file is a content error naming the file and the path of the value in it.</summary>
public class ContentFaultTests
{
    /// <summary>
    /// Has one member per kind of check: spacing has a declared range, marks is a list that must
    /// not be null, and width declares no range but still refuses 1e30.
    /// </summary>
    public sealed class Strip : Behaviour
    {
        /// <summary>
        /// The lower bound is excluded, so 0 is refused and the message reads "above 0 to 100".
        /// </summary>
        [ContentRange(0, 100, MinimumExcluded = true)]
        public float spacing = 0.5f;

        public List<float> marks = [];

        public float width = 1f;
    }

    /// <summary>
    /// Hides System.IO.File inside this class; code here that touches the disk has to write the
    /// full name.
    /// </summary>
    private const string File = "Levels/Test";

    /// <summary>
    /// Each component lands at index 1, behind a valid Strip, so the expected paths say
    /// components[1] and prove that the index is counted, not fixed at 0.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{ "type": "BoxCollider", "fields": { "size": [1, -2, 1] } }""", "root.children[0].components[1].fields.size: A box collider's size must be 0 to 100000 m on every axis." },
        { """{ "type": "BoxCollider", "fields": { "size": [9.2e18, 1, 1] } }""", "root.children[0].components[1].fields.size: 9.2e18 is out of range" },
        { """{ "type": "SphereCollider", "fields": { "radius": -1 } }""", "root.children[0].components[1].fields.radius: A sphere collider's radius must be 0 to 100000 m." },
        { """{ "type": "Strip", "fields": { "spacing": 0 } }""", "root.children[0].components[1].fields.spacing must be above 0 to 100, not 0." },
        { """{ "type": "Strip", "fields": { "marks": null } }""", "root.children[0].components[1].fields.marks must be an array (write [] for none), not null." },
        { """{ "type": "Strip", "fields": { "width": 1e30 } }""", "root.children[0].components[1].fields.width: 1e30 is out of range" },
        { """{ "type": "Strip", "fields": { "marks": ["x"] } }""", "root.children[0].components[1].fields.marks[0] must be a number, not \"x\"." },
        { """{ "type": 7 }""", "root.children[0].components[1].type must be a string, not 7." },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_field_value_names_the_file_and_the_field(string component, string expected)
    {
        using var t = new TestEngine();
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert the
        // component.
        var json = $$"""
            { "format": 1, "root": { "name": "Level", "children": [
                { "name": "Part", "components": [ { "type": "Strip" }, {{component}} ] } ] } }
            """;

        var error = Assert.Throws<ContentException>(() => ContentBuilder.Build(t.Engine, ContentReader.Parse(File, Encoding.UTF8.GetBytes(json))));

        // StartsWith pins the file and path to the front of the message but lets more text follow,
        // such as the allowed range.
        Assert.StartsWith($"{File}: {expected}", error.Message);
    }

    public static TheoryData<string, string> FileFaults => new()
    {
        { """{ "format": "one", "root": { "name": "L" } }""", "format \"one\" is not one this game reads" },
        { """{ "root": { "name": "L", "layer": "top" } }""", "root.layer must be 0 to 31, not \"top\"." },
        { """{ "root": { "name": "L", "position": [0, 9.2e18, 0] } }""", "root.position [0, 9.2e18, 0] is out of range" },
        { """{ "root": { "name": "L", "tag": 5 } }""", "root.tag must be a string, not 5." },
        { """{ "root": { "name": "L", "children": [ { "name": 3 } ] } }""", "root.children[0].name must be a string, not 3." },
    };

    [Theory]
    [MemberData(nameof(FileFaults))]
    public void A_bad_object_names_the_file_and_the_place(string json, string expected)
    {
        // No engine is needed, since these faults must be found before anything is built.
        var error = Assert.Throws<ContentException>(() => ContentReader.Parse(File, Encoding.UTF8.GetBytes(json)));

        Assert.Contains($"{File}: {expected}", error.Message);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_a_content_error_with_the_line()
    {
        var bytes = Encoding.UTF8.GetBytes("{ \"root\":\n  { \"name\": \"L?\" } }");
        // The text has a single question mark, which is swapped for 0xFF, a byte that never occurs
        // in UTF-8. Counting from 1, it is the 15th byte of the second line.
        bytes[Array.IndexOf(bytes, (byte)'?')] = 0xFF;

        var error = Assert.Throws<ContentException>(() => ContentReader.Parse(File, bytes));

        Assert.Equal($"{File}: line 2, column 15: byte 0xFF is not valid UTF-8 text.", error.Message);
    }

    [Fact]
    public void Colliders_refuse_sizes_the_physics_cannot_hold()
    {
        using var t = new TestEngine();
        var go = new GameObject("Box");
        var box = go.AddComponent<BoxCollider>();
        var sphere = go.AddComponent<SphereCollider>();

        Assert.Throws<ArgumentOutOfRangeException>(() => box.size = new System.Numerics.Vector3(9.2e18f, 1, 1));
        // The centre is limited in both directions: -200000 on one axis is enough to be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => box.center = new System.Numerics.Vector3(0, -2e5f, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => sphere.radius = 1e6f);
        // The limit itself is allowed, here on all three axes at once.
        box.size = new System.Numerics.Vector3(PhysicsLimits.MaximumExtent);
        Assert.Equal(PhysicsLimits.MaximumExtent, box.size.X);
    }
}
