/*
 * Checks the two static parts of LookAtTour without playing a tour. Pose turns a box, a heading, a
 * field of view and an aspect ratio into a camera position and rotation; the tests carry points
 * back into camera space to see that the box fits and is centred. FindIn looks up an object below
 * a level by name or path, and is tried on a small hierarchy built by hand.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Tests;

public class LookAtTourTests
{
    /// <summary>
    /// Each row holds the half-size of the box, the heading, and the width of the view divided by
    /// its height.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Boxes => new()
    {
        // A small prop, a long finish area seen along its length, a wide bridge seen across, on portrait and landscape.
        { new(0.5f, 0.5f, 0.5f), Vector3.UnitZ, 540f / 960f },
        { new(2.5f, 0.5f, 7f), Vector3.UnitZ, 540f / 960f },
        { new(6f, 0.3f, 1.5f), new(1, 0, 1), 540f / 960f },
        { new(6f, 0.3f, 1.5f), -Vector3.UnitX, 16f / 9f },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_view_holds_every_corner_of_the_box_and_looks_down_at_its_centre(Vector3 extents, Vector3 heading, float aspect)
    {
        var box = new Bounds(new Vector3(3, 1, 40), extents);
        var (position, rotation) = LookAtTour.Pose(box, heading, 30f, aspect);
        var inverse = Quaternion.Inverse(rotation);
        // The 30 degree field of view is vertical, so half of it, 15 degrees, bounds Y. With tanV
        // about 0.268 and an aspect of 0.5625, tanH is about 0.151: a corner 10 m ahead may lie
        // 2.68 m up or down but only 1.51 m to the side.
        float tanV = MathF.Tan(15f * MathF.PI / 180f), tanH = tanV * aspect;

        // Undoing the camera's position and rotation gives camera space, where Z points ahead, X
        // sideways and Y up.
        var centre = Vector3.Transform(box.center - position, inverse);
        Assert.True(MathF.Abs(centre.X) < 1e-3f && MathF.Abs(centre.Y) < 1e-3f && centre.Z > 0, $"the centre should be straight ahead, not at {centre}");
        Assert.True(position.Y > box.center.Y, "the camera looks down");
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the sign on each axis, so 0 to 7 covers all corners;
            // i = 5 gives (+1, -1, +1).
            var corner = box.center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * extents;
            var c = Vector3.Transform(corner - position, inverse);
            Assert.True(c.Z > 0 && MathF.Abs(c.X) <= c.Z * tanH && MathF.Abs(c.Y) <= c.Z * tanV, $"corner {corner} falls outside the view at {c}");
        }
    }

    [Fact]
    public void A_given_distance_places_the_camera_that_far_from_the_centre_looking_the_same_way()
    {
        var box = new Bounds(new Vector3(3, 1, 40), new Vector3(6f, 0.3f, 1.5f));
        var (fitted, rotation) = LookAtTour.Pose(box, Vector3.UnitZ, 30f, 540f / 960f);
        var (near, nearRotation) = LookAtTour.Pose(box, Vector3.UnitZ, 30f, 540f / 960f, distance: 7f);

        Assert.Equal(7f, Vector3.Distance(near, box.center), 3);
        Assert.Equal(rotation, nearRotation);
        Assert.True(Vector3.Distance(fitted, box.center) > 7f, "the wide box needs more than 7 m to fit, so the given distance is what placed the camera");
        // Equal unit vectors mean the camera only moved along the same line through the centre.
        Assert.Equal(0f, Vector3.Distance(Vector3.Normalize(near - box.center), Vector3.Normalize(fitted - box.center)), 3);
    }

    /// <summary>
    /// A null expectation means nothing may be found. A path has to start at the level's own
    /// children, so "Hard/Sweeper" fails, and an empty step as in "Sweepers//Sweeper" matches
    /// nothing.
    /// </summary>
    public static TheoryData<string, string?> Lookups => new()
    {
        // By path through the pivot a started animated part puts above itself, by plain name past an inactive variant.
        { "Sweepers/Hard/Sweeper", "Sweepers/Hard/Sweeper" },
        { "Sweeper", "Sweepers/Hard/Sweeper" },
        { "Sweepers/Hard", "Sweepers/Hard" },
        { "Props/Crate_0", "Props/Crate_0" },
        { "Sweepers/Easy/Sweeper", null },
        { "Sweepers/Hard/Crate_0", null },
        { "Hard/Sweeper", null },
        { "Sweepers//Sweeper", null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_level_object_is_found_by_its_name_or_its_path_in_the_level_file_among_active_objects(string name, string? expected)
    {
        using var test = new TestEngine();
        var level = new GameObject("Level_8");
        var made = new Dictionary<string, GameObject>();
        GameObject Add(string path, bool animated = false)
        {
            // "Props/Crate_0" splits at index 5 into the parent key "Props" and the name
            // "Crate_0"; "Sweepers" has no slash, so it goes directly under the level. A parent
            // must be added before its children, or the dictionary lookup throws.
            var slash = path.LastIndexOf('/');
            var go = new GameObject(path[(slash + 1)..], false);
            go.transform.SetParent(slash < 0 ? level.transform : made[path[..slash]].transform, false);
            if (animated)
            {
                go.AddComponent<AutoAnimation>().motions.Add(new Motion { rotation = new Vector3(0, 360, 0), scale = Vector3.Zero, duration = 4 });
            }

            made[path] = go;
            return go;
        }

        Add("Sweepers").SetActive(true);
        // Left inactive on purpose: the sweeper below it is active itself, yet must not be found.
        Add("Sweepers/Easy");
        Add("Sweepers/Easy/Sweeper", animated: true).SetActive(true);
        Add("Sweepers/Hard").SetActive(true);
        Add("Sweepers/Hard/Sweeper", animated: true).SetActive(true);
        Add("Props").SetActive(true);
        Add("Props/Crate_0").SetActive(true);
        // The frame lets the animated parts start, which is when the pivot is put in.
        test.Frame();
        // Makes sure a pivot really stands between Hard and its sweeper; otherwise the path lookup
        // would prove nothing about skipping it.
        Assert.NotEqual("Hard", made["Sweepers/Hard/Sweeper"].transform.parent!.gameObject.Name);

        var found = LookAtTour.FindIn(level.transform, name);

        Assert.Same(expected == null ? null : made[expected], found);
    }
}
