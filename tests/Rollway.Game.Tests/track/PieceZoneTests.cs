/*
 * Builds each piece document of the shipped content and checks that every DetectionZone in it has,
 * on its own object, an enabled trigger box more than 0.3 thick along each axis.
 */
using com.qev.game;
using Rollway.Engine.Content;
using Rollway.Engine.Physics;
using Rollway.Testing;

namespace Rollway.Game.Tests.track;

/// <summary>A zone acts only through its trigger volume, so a piece that carries one brings the volume with it.</summary>
public class PieceZoneTests
{
    public static TheoryData<string> Pieces()
    {
        var data = new TheoryData<string>();
        // One case per JSON file, so a new piece is covered without a change here; sorted, since
        // the listing order of files is not guaranteed.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Pieces"), "*.json").Order())
        {
            data.Add("Pieces/" + Path.GetFileNameWithoutExtension(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Every_zone_of_a_piece_has_its_own_trigger_box(string piece)
    {
        using var t = new TestEngine(contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        var go = ContentBuilder.Build(t.Engine, t.Engine.Assets.Load<ContentDocument>(piece), null, activate: false);
        // The piece is built without being activated, so inactive zones must be included. A piece
        // with no zone passes.
        Assert.All(go.GetComponentsInChildren<DetectionZone>(includeInactive: true), z =>
        {
            var box = z.GetComponent<BoxCollider>();
            Assert.True(box is { isTrigger: true, enabled: true }, $"{piece}: {z.Name} has no trigger box");
            Assert.True(box!.size.X > 0.3f && box.size.Y > 0.3f && box.size.Z > 0.3f, $"{piece}: {z.Name}'s trigger box is too thin");
        });
    }
}
