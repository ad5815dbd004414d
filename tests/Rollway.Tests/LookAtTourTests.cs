using System.Numerics;
using Rollway.Engine.Rendering;

namespace Rollway.Tests;

public class LookAtTourTests
{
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
        float tanV = MathF.Tan(15f * MathF.PI / 180f), tanH = tanV * aspect;

        var centre = Vector3.Transform(box.center - position, inverse);
        Assert.True(MathF.Abs(centre.X) < 1e-3f && MathF.Abs(centre.Y) < 1e-3f && centre.Z > 0, $"the centre should be straight ahead, not at {centre}");
        Assert.True(position.Y > box.center.Y, "the camera looks down");
        for (int i = 0; i < 8; i++)
        {
            var corner = box.center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * extents;
            var c = Vector3.Transform(corner - position, inverse);
            Assert.True(c.Z > 0 && MathF.Abs(c.X) <= c.Z * tanH && MathF.Abs(c.Y) <= c.Z * tanV, $"corner {corner} falls outside the view at {c}");
        }
    }
}
