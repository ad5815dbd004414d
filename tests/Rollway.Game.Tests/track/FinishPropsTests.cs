/*
 * Builds rows of numbered children, lets the arranging components run for a frame, and checks
 * which children are shown and where they stand. The layouts are random, so the tests check ranges
 * over many rows, not fixed positions. Row does the shared building: it wires the component while
 * the row is inactive, adds the children and then activates it. The last test goes through the
 * content builder instead, to check the error for an unset parent.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Content;
using Rollway.Testing;

namespace Rollway.Game.Tests.track;

/// <summary>The finish run's bombs and gift-box lanes, laid out once per level at random.</summary>
public class FinishPropsTests
{
    private static Transform Row<T>(int children, Action<T, GameObject> wire, float spacing = 1.5f)
        where T : Behaviour, new()
    {
        // The row stays inactive until its children exist and its fields are set, so the component
        // cannot arrange a half-built row.
        var row = new GameObject("Row", false);
        var c = row.AddComponent<T>();
        wire(c, row);
        for (int i = 0; i < children; i++)
        {
            var child = new GameObject($"Child_{i}");
            child.transform.SetParent(row.transform, false);
            // Child i starts at x = i * spacing with z = 0. The tests measure every later offset
            // from this place.
            child.transform.localPosition = new Vector3(i * spacing, 0.3f, 0);
        }

        row.SetActive(true);
        return row.transform;
    }

    private static Transform Bombs(int n)
        => Row<LevelFinishBombRandomPosition>(n, (c, row) => c.bombsParent = row);

    /// <summary>
    /// The last two numbers bound the count shown: 10 bombs give 6 to 9, and 7 leave just 6. With
    /// six or fewer, all are shown.
    /// </summary>
    [Theory]
    [InlineData(10, 6, 9)]
    [InlineData(7, 6, 6)]
    [InlineData(6, 6, 6)]
    [InlineData(4, 4, 4)] // fewer than six: all of them, not a search for bombs that are not there
    [InlineData(0, 0, 0)]
    public void Of_n_bombs_six_to_one_short_of_all_are_shown_each_at_its_own_spot_near_its_place(int n, int least, int most)
    {
        using var t = new TestEngine();
        // Forty rows give each allowed count many chances to turn up. ToList builds them now; a
        // lazy query would have made none before the frame.
        var rows = Enumerable.Range(0, 40).Select(_ => Bombs(n)).ToList();
        t.Frame();

        var counts = new HashSet<int>();
        foreach (var row in rows)
        {
            var shown = row.Children.Where(b => b.gameObject.activeSelf).ToList();
            counts.Add(shown.Count);
            Assert.InRange(shown.Count, least, most);
            foreach (var b in shown)
            {
                // The name carries the child's index and so its starting place: Child_3 began at x
                // = 4.5 and may now stand between 4.3 and 4.7.
                int i = int.Parse(b.Name["Child_".Length..], System.Globalization.CultureInfo.InvariantCulture);
                Assert.InRange(b.localPosition.X - i * 1.5f, -0.2f, 0.2f);
                Assert.InRange(b.localPosition.Z, -0.8f, 0.8f);
                Assert.Equal(0.3f, b.localPosition.Y);
            }

            Assert.Equal(shown.Count, shown.Select(b => b.localPosition).Distinct().Count());
            // Hidden bombs must still have z = 0, so they were not scattered.
            Assert.All(row.Children.Where(b => !b.gameObject.activeSelf), b => Assert.Equal(0f, b.localPosition.Z));
        }

        // Every count the range allows turns up: the top of the range is one short of all, never all.
        Assert.Equal(Enumerable.Range(least, most - least + 1), counts.Order());
    }

    [Fact]
    public void Bombs_arrange_once_however_often_they_are_asked()
    {
        using var t = new TestEngine();
        var row = Bombs(10);
        t.Frame();
        var first = row.Children.Select(b => (b.gameObject.activeSelf, b.localPosition)).ToList();
        // A second request by hand after the row has arranged itself. Ten bombs with random
        // offsets would hardly land on the same layout twice, so equal lists mean that nothing was
        // dealt again.
        row.GetComponent<LevelFinishBombRandomPosition>()!.RandomPosition();
        t.Frames(3);
        Assert.Equal(first, row.Children.Select(b => (b.gameObject.activeSelf, b.localPosition)).ToList());
    }

    /// <summary>
    /// Even indices count up from lane 0 and odd ones down from lane 6 until they meet at 3, where
    /// every later index stays.
    /// </summary>
    [Fact]
    public void The_lane_table_deals_the_outer_lanes_first_and_the_middle_lane_last_and_for_every_extra_cube()
        => Assert.Equal([0, 6, 1, 5, 2, 4, 3, 3, 3], Enumerable.Range(0, 9).Select(LevelFinishCubeRandomPosition.Slot));

    /// <summary>
    /// The expected lanes are the first n slots of the table, sorted: three cubes take 0, 6 and 1,
    /// hence 0, 1, 6.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    [InlineData(3, new[] { 0, 1, 6 })]
    [InlineData(9, new[] { 0, 1, 2, 3, 3, 3, 4, 5, 6 })]
    public void Cubes_fill_the_lanes_of_the_table_a_quarter_apart_in_a_random_order(int n, int[] lanes)
    {
        using var t = new TestEngine();
        var rows = Enumerable.Range(0, 20)
            .Select(_ => Row<LevelFinishCubeRandomPosition>(n, (c, row) => { c.cubesParent = row; c.positionRangeZ = 0.75f; }, spacing: 0f))
            .ToList();
        t.Frame();

        foreach (var row in rows)
        {
            // Inverts z = -0.75 + 0.25 * lane, so z = 0.75 gives lane 6. Rounding comes before the
            // cast because truncation could turn 5.9999 into 5.
            var taken = row.Children.Select(c => (int)MathF.Round((c.localPosition.Z + 0.75f) / 0.25f)).Order();
            Assert.Equal(lanes, taken);
            Assert.All(row.Children, c => Assert.Equal((0f, 0.3f), (c.localPosition.X, c.localPosition.Y)));
        }

        // Random: the first lane does not always go to the same cube.
        var inFirstLane = rows.Select(r => r.Children.First(c => MathF.Abs(c.localPosition.Z + 0.75f) < 1e-4f).Name).Distinct();
        Assert.True(inFirstLane.Count() > 1);
    }

    [Fact]
    public void A_lane_parent_with_more_cubes_than_the_row_has_deals_only_the_cubes_there_are()
    {
        using var t = new TestEngine();
        var parent = new GameObject("Parent");
        for (int i = 0; i < 7; i++)
        {
            new GameObject($"P{i}").transform.SetParent(parent.transform, false);
        }

        // The parent has seven children but the row three, so slots 0, 6 and 1 are dealt.
        // positionRangeZ keeps its default here, and the expected positions fit a default of 0.25:
        // -0.25, -0.25 + 1.5 = 1.25 and -0.25 + 0.25 = 0.
        var row = Row<LevelFinishCubeRandomPosition>(3, (c, _) => c.cubesParent = parent, spacing: 0f);
        t.Frame();
        Assert.Equal([-0.25f, 0f, 1.25f], row.Children.Select(c => c.localPosition.Z).Order());
    }

    [Theory]
    [InlineData("LevelFinishBombRandomPosition", "bombsParent")]
    [InlineData("LevelFinishCubeRandomPosition", "cubesParent")]
    public void A_finish_row_left_without_its_parent_is_a_content_error_naming_the_file(string component, string field)
    {
        using var t = new TestEngine();
        // The document is parsed from memory; "Pieces/Broken" is the name that the error has to
        // repeat.
        var doc = ContentReader.Parse("Pieces/Broken", System.Text.Encoding.UTF8.GetBytes(
            $$"""{ "format": 1, "root": { "name": "Row", "components": [ { "type": "{{component}}" } ] } }"""));
        var e = Assert.Throws<ContentException>(() => ContentBuilder.Build(t.Engine, doc));
        Assert.Contains("Pieces/Broken", e.Message);
        Assert.Contains(field, e.Message);
    }
}
