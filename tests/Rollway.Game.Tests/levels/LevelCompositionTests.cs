/*
 * Checks how a Level switches its pieces when a ground or difficulty is set, and how it picks its
 * starting checkpoint. The fixture builds a small level by hand, with one water piece, one lava
 * piece and a road and a gap for each difficulty, so a test can set a variant and read the result
 * from the active flags or from a piece being gone. The second argument of the setters decides
 * whether unwanted pieces are destroyed (true) or merely hidden (false).
 */
using com.qev.game;
using Rollway.Engine;

namespace Rollway.Game.Tests.levels;

/// <summary>Keeping the pieces of the chosen ground and difficulty, and finding the first checkpoint.</summary>
public class LevelCompositionTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            Level = new GameObject("Level", active: false).AddComponent<Level>();
            Water = Piece("Water");
            Lava = Piece("Lava");
            Level.levelGroundWaters.Add(Water);
            Level.levelGroundLavas.Add(Lava);
            foreach (var (record, name) in new[] { (Level.levelDifficultyEasy, "Easy"), (Level.levelDifficultyMedium, "Medium"), (Level.levelDifficultyHard, "Hard") })
            {
                // Each piece starts in the state opposite to the one its own difficulty gives it:
                // the road hidden, the gap shown. A setter that does nothing is therefore noticed.
                var keep = Piece(name + "Road", active: false);
                var drop = Piece(name + "Gap");
                record.enableGos.Add(keep);
                record.disableGos.Add(drop);
            }
        }

        /// <summary>
        /// Property initialisers run before the constructor body, so the engine exists before the
        /// first GameObject is made.
        /// </summary>
        public LevelFolder F { get; } = new();

        public Level Level { get; }

        public GameObject Water { get; }

        public GameObject Lava { get; }

        public GameObject Piece(string name, bool active = true, Transform? parent = null)
        {
            var go = new GameObject(name, active);
            go.transform.SetParent(parent ?? Level.transform, false);
            return go;
        }

        /// <summary>
        /// Looks a piece up by name under the level and gives null once it has been removed, which
        /// is how the tests tell a destroyed piece from a hidden one.
        /// </summary>
        public GameObject? Find(string name) => Level.transform.Find(name)?.gameObject;

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Lava_destroys_the_water_pieces_or_only_hides_them_so_a_later_water_ground_shows_them_again()
    {
        using var x = new Fixture();
        x.Level.SetLevelGround(LevelGroundType.LAVA, false);
        Assert.False(x.Water.activeSelf);
        Assert.True(x.Lava.activeSelf);

        x.Level.SetLevelGround(LevelGroundType.WATER, false);
        Assert.True(x.Water.activeSelf);
        Assert.False(x.Lava.activeSelf);

        // From here the pieces are destroyed, so this step has to come after the hide and show
        // round trip above.
        x.Level.SetLevelGround(LevelGroundType.LAVA, true);
        Assert.True(x.Water.IsDestroyed);
        Assert.True(x.Lava.activeSelf);

        // The destroyed pieces stay in the list; a later change must step over them.
        x.Level.SetLevelGround(LevelGroundType.WATER, true);
        Assert.True(x.Lava.IsDestroyed);
    }

    [Theory]
    [InlineData(LevelDifficultyType.EASY, "Easy")]
    [InlineData(LevelDifficultyType.MEDIUM, "Medium")]
    [InlineData(LevelDifficultyType.HARD, "Hard")]
    public void A_difficulty_shows_and_removes_its_own_pieces_and_leaves_the_other_records_alone(LevelDifficultyType difficulty, string name)
    {
        using var x = new Fixture();
        x.Level.SetLevelDifficulty(difficulty, true);

        foreach (var other in new[] { "Easy", "Medium", "Hard" })
        {
            bool mine = other == name;
            Assert.Equal(mine, x.Find(other + "Road")!.activeSelf);
            // For HARD, HardGap must be gone, while EasyGap and MediumGap must still be found.
            Assert.Equal(mine, x.Find(other + "Gap") == null);
        }
    }

    [Fact]
    public void An_unknown_difficulty_changes_nothing()
    {
        using var x = new Fixture();
        // 7 is outside the enum's values, so no record matches and the roads stay hidden and the
        // gaps shown.
        x.Level.SetLevelDifficulty((LevelDifficultyType)7, true);

        Assert.All(new[] { "Easy", "Medium", "Hard" }, n =>
        {
            Assert.False(x.Find(n + "Road")!.activeSelf);
            Assert.True(x.Find(n + "Gap")!.activeSelf);
        });
    }

    [Fact]
    public void Two_first_checkpoints_are_reported_once_and_the_later_one_is_the_start_while_hidden_ones_do_not_count()
    {
        using var x = new Fixture();
        var track = x.Piece("Track");
        x.Piece("Early", parent: track.transform).AddComponent<DetectionZone>().checkPointFirst = true;
        x.Piece("Late", parent: track.transform).AddComponent<DetectionZone>().checkPointFirst = true;
        x.Piece("Plain", parent: track.transform).AddComponent<DetectionZone>().checkPoint = true;
        var hidden = x.Piece("Hidden", active: false);
        // The zone's own object is active and just its parent is not, so a check of the zone's own
        // flag would wrongly count it as a third start.
        x.Piece("Inside", parent: hidden.transform).AddComponent<DetectionZone>().checkPointFirst = true;

        x.Level.SetLevelCheckPointFirst();

        Assert.Equal("Late", x.Level.checkPointFirst!.Name);
        // One message for the two candidates: the error is raised for the second one, not for
        // each.
        Assert.Equal(["cp"], x.F.Errors);
    }

    [Fact]
    public void A_level_without_a_first_checkpoint_forgets_the_one_it_had()
    {
        using var x = new Fixture();
        // Any object will do as the old start; what matters is that the search clears it when it
        // finds nothing.
        x.Level.checkPointFirst = x.Water;
        x.Level.SetLevelCheckPointFirst();
        Assert.Null(x.Level.checkPointFirst);
        Assert.Empty(x.F.Errors);
    }
}
