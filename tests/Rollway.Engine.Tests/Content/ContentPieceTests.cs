/*
 * Checks that a content file placed as a piece acts as a closed unit inside a level. Piece files
 * are written to a temporary engine's asset root by WithPieces, then a level parsed from a string
 * places them and the built tree is examined. The Probe component comes from ContentBuilderTests
 * through the alias, and the JSON refers to it by that same name. The tests cover separate copies,
 * pieces within pieces, and errors that must name the file and place at fault.
 */
using System.Numerics;
using System.Text;
using Rollway.Engine.Content;
using Rollway.Testing;
using Probe = Rollway.Engine.Tests.Content.ContentBuilderTests.Probe;

namespace Rollway.Engine.Tests.Content;

/// <summary>Reusable pieces: a level places a content file by path, with its own name, placement and field overrides.</summary>
public class ContentPieceTests
{
    // A piece whose root refers to its own child and whose event calls into itself: both must stay inside the piece.
    private const string Gate = """
        { "root": { "name": "Gate", "tag": "Finish", "layer": 5,
            "components": [ { "type": "Probe", "fields": { "count": 7, "size": 2, "partner": { "ref": "Flag" },
                              "onDone": [ { "target": "Flag", "component": "Probe", "method": "Done" } ] } } ],
            "children": [ { "name": "Flag", "position": [0, 3, 0], "components": [ { "type": "Probe", "fields": { "text": "flag" } } ] } ] } }
        """;

    private static ContentDocument Parse(string json) => ContentReader.Parse("Levels/Test", Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Writes the files before any build can ask for them and returns the engine, which the caller
    /// must dispose. Paths use the form the content uses, with no extension; .json is added here.
    /// </summary>
    private static TestEngine WithPieces(params (string Path, string Json)[] files)
    {
        var t = new TestEngine();
        foreach (var (path, json) in files)
        {
            var file = Path.Combine(t.Engine.Assets.RootFolder, path + ".json");
            // The path has a folder part, such as Pieces, that a new root may lack. Creating a
            // folder that already exists does nothing, so several files can share one.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json);
        }

        return t;
    }

    [Fact]
    public void Each_placement_is_its_own_copy_with_its_name_placement_and_overrides_and_paths_resolved_within_the_piece()
    {
        using var t = WithPieces(("Pieces/Gate", Gate));
        // The level has its own Flag beside the two gates. Had the pieces' refs been resolved from
        // the level root, both would have found this one, so the name clash is what gives the
        // checks below their force.
        var level = ContentBuilder.Build(t.Engine, Parse("""
            { "root": { "name": "L", "children": [
                { "name": "Flag", "components": [ { "type": "Probe", "fields": { "text": "the level's own Flag" } } ] },
                { "name": "Gate_1", "piece": "Pieces/Gate", "position": [5, 0, 0], "rotation": [0, 90, 0], "scale": 2 },
                { "name": "Gate_2", "piece": "Pieces/Gate", "position": [0, 0, 9], "tag": "Untagged",
                  "fields": { "Probe": { "count": 3 }, "Flag:Probe": { "text": "second" } },
                  "children": [ { "name": "Extra" } ] } ] } }
            """));

        var (one, two) = (level.transform.Find("Gate_1")!, level.transform.Find("Gate_2")!);
        // A single number for scale applies to all three axes, so 2 becomes (2, 2, 2).
        Assert.Equal((new Vector3(5, 0, 0), new Vector3(2, 2, 2)), (one.localPosition, one.localScale));
        // 90 degrees about Y takes +X to -Z; comparing directions avoids the sign ambiguity of
        // quaternions.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, one.localRotation)) < 1e-5f);
        // Placement values replace the piece's only where given: Gate_2 names a tag but no layer,
        // so it gets Untagged and keeps layer 5.
        Assert.Equal(("Finish", 5, "Untagged", 5), (one.gameObject.tag, one.gameObject.layer, two.gameObject.tag, two.gameObject.layer));

        var (probe1, probe2) = (one.GetComponent<Probe>()!, two.GetComponent<Probe>()!);
        Assert.Equal((7, 2f), (probe1.count, probe1.size));
        Assert.Equal((3, 2f), (probe2.count, probe2.size)); // an override replaces only the fields it names
        // An override key is a component type on the piece's root, or a path, a colon and a type
        // for an object within it. Flag:Probe changes the text in the second gate only.
        Assert.Equal(("flag", "second"), (one.Find("Flag")!.GetComponent<Probe>()!.text, two.Find("Flag")!.GetComponent<Probe>()!.text));
        // Children listed at the placement are added to the piece's own: Extra is there, and Flag
        // was still found above.
        Assert.NotNull(two.Find("Extra"));

        // The piece's "Flag" is its own child, never the level's object of the same name, and never the other copy's.
        Assert.Same(one.Find("Flag")!.GetComponent<Probe>(), probe1.partner);
        Assert.Same(two.Find("Flag")!.GetComponent<Probe>(), probe2.partner);
        // One call on the second gate must raise only the count of its own Flag, hence 0, 1, 0 for
        // the first gate, the second and the level.
        probe2.onDone.Invoke();
        Assert.Equal((0, 1, 0), (one.Find("Flag")!.GetComponent<Probe>()!.done, two.Find("Flag")!.GetComponent<Probe>()!.done, level.transform.Find("Flag")!.GetComponent<Probe>()!.done));

        // A level template copied as the game copies levels keeps every piece's wiring on its own copy.
        var copy = SceneObject.Instantiate(level);
        // Uses Gate_1 because its Flag has not been called yet, so a count of 1 can only come from
        // this call reaching the copy.
        copy.transform.Find("Gate_1")!.GetComponent<Probe>()!.onDone.Invoke();
        Assert.Equal(1, copy.transform.Find("Gate_1/Flag")!.GetComponent<Probe>()!.done);
    }

    [Fact]
    public void A_piece_may_place_other_pieces()
    {
        // Pair overrides count for Left only. Right must still show 7, so an override on one
        // placement does not leak into another of the same file.
        using var t = WithPieces(("Pieces/Gate", Gate), ("Pieces/Pair", """
            { "root": { "name": "Pair", "children": [ { "name": "Left", "piece": "Pieces/Gate", "position": [-2, 0, 0], "fields": { "Probe": { "count": 1 } } },
                                                       { "name": "Right", "piece": "Pieces/Gate", "position": [2, 0, 0] } ] } }
            """));
        var level = ContentBuilder.Build(t.Engine, Parse("""{ "root": { "name": "L", "children": [ { "name": "P", "piece": "Pieces/Pair", "position": [0, 0, 4] } ] } }"""));

        Assert.Equal((1, 7), (level.transform.Find("P/Left")!.GetComponent<Probe>()!.count, level.transform.Find("P/Right")!.GetComponent<Probe>()!.count));
        // World position adds up through the nesting: Right's (2, 0, 0) inside P at (0, 0, 4)
        // gives (2, 0, 4).
        Assert.Equal(new Vector3(2, 0, 4), level.transform.Find("P/Right")!.position);
    }

    /// <summary>
    /// Each node is paired with fragments that must all be in the message. Nope is no component
    /// type at all, while Light is a known one that the gate lacks, and the two give different
    /// errors. For a fault within a piece, the message names the piece's file first and then the
    /// level that placed it.
    /// </summary>
    public static TheoryData<string, string[]> Faults => new()
    {
        { """{ "name": "G", "piece": "Pieces/Nope" }""", ["Levels/Test", "root.children[0] 'G'", "Pieces/Nope"] },
        { """{ "name": "G", "piece": 4 }""", ["Levels/Test", "root.children[0].piece"] },
        { """{ "name": "G", "piece": "Pieces/Gate", "fields": { "Probe": { "nope": 1 } } }""", ["Levels/Test", "root.children[0].fields.Probe", "has no field 'nope'"] },
        { """{ "name": "G", "piece": "Pieces/Gate", "fields": { "Probe": { "count": "many" } } }""", ["Levels/Test", "fields.Probe.count must be a whole number"] },
        { """{ "name": "G", "piece": "Pieces/Gate", "fields": { "Nope": { } } }""", ["Levels/Test", "fields.Nope", "Unknown component type 'Nope'"] },
        { """{ "name": "G", "piece": "Pieces/Gate", "fields": { "Light": { } } }""", ["Levels/Test", "fields.Light", "has no Light"] },
        { """{ "name": "G", "piece": "Pieces/Gate", "fields": { "Pole:Probe": { } } }""", ["Levels/Test", "fields.Pole:Probe", "no object at 'Pole'"] },
        { """{ "name": "G", "piece": "Pieces/Gate", "fields": { "Probe": 3 } }""", ["Levels/Test", "fields.Probe must be an object"] },
        { """{ "name": "G", "fields": { "Probe": { } } }""", ["Levels/Test", "root.children[0]", "places no \"piece\""] },
        { """{ "name": "G", "piece": "Pieces/Broken" }""", ["Pieces/Broken: root.components[0]", "has no field 'wrong'", "placed by Levels/Test: root.children[0] 'G'"] },
        { """{ "name": "G", "piece": "Pieces/Loop" }""", ["Levels/Test", "includes itself", "Pieces/Loop → Pieces/Loop"] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_placement_or_piece_is_a_content_error_naming_the_file_and_the_place(string node, string[] expected)
    {
        // All three files are written for each case, though a case uses one at most. Pieces/Nope
        // is left out on purpose, as the missing file.
        using var t = WithPieces(
            ("Pieces/Gate", Gate),
            ("Pieces/Broken", """{ "root": { "name": "B", "components": [ { "type": "Probe", "fields": { "wrong": 1 } } ] } }"""),
            ("Pieces/Loop", """{ "root": { "name": "Loop", "children": [ { "name": "Again", "piece": "Pieces/Loop" } ] } }"""));

        // The node becomes the only child of the root, which is why the expected places read
        // root.children[0].
        var error = Assert.Throws<ContentException>(() => ContentBuilder.Build(t.Engine, Parse($$"""{ "root": { "name": "L", "children": [ {{node}} ] } }""")));
        // Passing the message as the assertion text shows the whole error when a fragment is
        // absent.
        Assert.All(expected, e => Assert.True(error.Message.Contains(e, StringComparison.Ordinal), error.Message));
    }
}
