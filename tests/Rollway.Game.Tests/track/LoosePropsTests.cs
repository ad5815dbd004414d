/*
 * Loads prop pieces from the content folder and checks that they stay put until woken, and that a
 * structure can be rebuilt after it breaks. The crate stack keeps its live part as child 0, and
 * from its first frame on a hidden spare as child 1; a restart swaps in the spare and a new one is
 * made. Props must therefore be called again after each restart, as the old bodies are gone. The
 * last test does the same in a whole game, with a rolling ball and a lost life.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Content;
using Rollway.Game.Tests.ball;
using Rollway.Testing;

namespace Rollway.Game.Tests.track;

/// <summary>Crates, bridges, barrels and bombs as the levels place them: asleep until knocked, whole again after a restart.</summary>
public class LoosePropsTests
{
    private static readonly Vector2 Forward = new(0f, 0.02f);

    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    private static GameObject Piece(TestEngine t, string path, Vector3 at)
    {
        // Built inactive so that the piece is already at its place when its components first run.
        var go = ContentBuilder.Build(t.Engine, t.Engine.Assets.Load<ContentDocument>(path), activate: false);
        go.transform.position = at;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Reads child 0 alone, the live part, so the crates of the hidden spare are left out.
    /// </summary>
    private static List<CustomGravityRigidbody> Props(Transform structure) => structure.GetChild(0).GetComponentsInChildren<CustomGravityRigidbody>().ToList();

    private static List<Vector3> Where(IEnumerable<CustomGravityRigidbody> props) => props.Select(p => p.transform.position).ToList();

    [Theory]
    [InlineData("Pieces/Crate")]
    [InlineData("Pieces/Barrel")]
    [InlineData("Pieces/Bomb")]
    [InlineData("Pieces/PlankBridge")]
    [InlineData("Pieces/CrateStack")]
    [InlineData("Pieces/FinishBombs")]
    [InlineData("Pieces/FinishCubes")]
    public void Each_prop_piece_loads_and_hangs_asleep_where_it_is_placed(string path)
    {
        using var t = new TestEngine(frameTime: 0.02f, contentRoot: Content);
        // No level is loaded here, so the gravity for the props has to be added by hand.
        new GameObject("Gravity").AddComponent<GravitySource>();
        var piece = Piece(t, path, new Vector3(0, 5, 0));
        t.Frame();
        var props = piece.GetComponentsInChildren<CustomGravityRigidbody>();
        Assert.NotEmpty(props);
        var at = Where(props);
        t.Runner.Seconds(1f);
        Assert.All(props, p => Assert.False(p.isActive, $"{p.Name} woke by itself"));
        // Exact equality: hanging 5 up for a second, a sleeping prop may not shift at all.
        Assert.Equal(at, Where(props));
    }

    [Fact]
    public void A_structure_knocked_apart_is_whole_and_asleep_after_a_restart_and_breaks_again_the_same_way()
    {
        using var t = new TestEngine(frameTime: 0.02f, contentRoot: Content);
        new GameObject("Gravity").AddComponent<GravitySource>();
        var stack = Piece(t, "Pieces/CrateStack", new Vector3(0, 5, 0)).transform;
        var rebuild = stack.GetComponent<RestartTemplate>()!;
        // The first frame makes the spare, which the restarts below need.
        t.Frame();
        var whole = Where(Props(stack));

        List<Vector3> Break()
        {
            // Wakes every crate by hand instead of striking it, so each break starts from the same
            // state and can be compared with the first.
            foreach (var p in Props(stack))
            {
                p.isActive = true;
            }

            t.Runner.Seconds(1f);
            return Where(Props(stack));
        }

        var broken = Break();
        Assert.All(broken.Zip(whole), p => Assert.True(p.Second.Y - p.First.Y > 3f, "every crate fell"));

        // Repeated because each restart uses up the spare; later rounds work only if the one
        // before left a fresh one.
        for (int restart = 0; restart < 3; restart++)
        {
            rebuild.Restart();
            t.Frame();

            // One live part and one hidden spare, never more.
            Assert.Equal(2, stack.childCount);
            Assert.True(stack.GetChild(0).gameObject.activeSelf);
            Assert.False(stack.GetChild(1).gameObject.activeSelf);
            Assert.True(rebuild.clone == stack.GetChild(1).gameObject);

            var props = Props(stack);
            Assert.All(props, p => Assert.False(p.isActive));
            // Half a second passes before the comparison, so a rebuilt crate that drifted or fell
            // would show.
            t.Runner.Seconds(0.5f);
            Assert.Equal(whole, Where(props));
            Assert.All(props, p => Assert.Equal(Vector3.Zero, p.body!.velocity));

            var again = Break();
            // Crates are paired by their order among the children, which must be the same in every
            // rebuilt part.
            Assert.All(again.Zip(broken), p => Assert.True(Vector3.Distance(p.First, p.Second) < 1e-3f, $"broke differently: {p.First} vs {p.Second}"));
        }
    }

    [Fact]
    public void A_structure_restarted_before_its_first_frame_has_no_spare_yet_and_stays_as_it_is()
    {
        using var t = new TestEngine(frameTime: 0.02f, contentRoot: Content);
        var stack = Piece(t, "Pieces/CrateStack", Vector3.Zero).transform;
        // With no spare to swap in, the call must leave the live part alone. The counts, 1 now and
        // 2 after a frame, show that the spare is still made as usual.
        stack.GetComponent<RestartTemplate>()!.Restart();
        Assert.Equal(1, stack.childCount);
        t.Frame();
        Assert.Equal(2, stack.childCount);
    }

    [Fact]
    public void A_rebuildable_structure_without_its_live_part_is_a_content_error_naming_the_file()
    {
        using var t = new TestEngine();
        // The node has no children at all, so the component finds no live part, and the message
        // must say which child is missing.
        var doc = ContentReader.Parse("Levels/Broken", """{ "format": 1, "root": { "name": "Stack", "components": [ { "type": "RestartTemplate" } ] } }"""u8);
        var e = Assert.Throws<ContentException>(() => ContentBuilder.Build(t.Engine, doc));
        Assert.Contains("Levels/Broken", e.Message);
        Assert.Contains("first child", e.Message);
    }

    // Struck at the seam between its columns and square on one column.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.36f)]
    public void The_ball_rolls_into_a_crate_stack_and_scatters_it_and_after_its_restart_the_stack_is_whole_and_scatters_again(float aside)
    {
        // The stack stands 9 along X from the start zone, and aside shifts it along Z. The
        // invariant culture keeps the decimal point that JSON needs, where some cultures would
        // write 0,36.
        using var g = new FlatLevelGame(new Dictionary<int, string[]>
        {
            [1] =
            [
                FlatLevelGame.Zone("Start", 0, 0, "\"checkPointFirst\": true, \"checkPoint\": true"),
                $$"""{ "name": "Stack", "piece": "Pieces/CrateStack", "position": [9, 0, {{aside.ToString(System.Globalization.CultureInfo.InvariantCulture)}}] }""",
            ],
        });
        var stack = g.Game.level!.transform.Find("Stack")!;
        var whole = Where(Props(stack));

        // A player sees the stack come apart: most crates thrown or tumbled off their spots and the top one down.
        (int Knocked, float TopDrop) Roll()
        {
            g.Game.TapToPlay();
            g.Drag(Forward * 2f, 60);
            // Waits for the first crate to wake, which marks the hit, then allows 1.5 s for the
            // stack to come apart.
            Assert.True(g.T.Runner.Until(() => Props(stack).Any(p => p.isActive), 5f), $"the ball never reached the stack (ball at {g.Ball.transform.position})");
            g.T.Runner.Seconds(1.5f);
            var props = Props(stack);
            // A crate counts as knocked if it is awake and more than 0.3 from its own first place,
            // found by its index in the list.
            int knocked = props.Count(p => p.isActive && Vector3.Distance(p.transform.position, whole[props.IndexOf(p)]) > 0.3f);
            // Picks the crate that stood highest at first and follows that same one, whatever is
            // on top afterwards.
            int top = whole.IndexOf(whole.MaxBy(w => w.Y));
            return (knocked, whole[top].Y - props[top].transform.position.Y);
        }

        void AssertScattered((int Knocked, float TopDrop) roll, string when)
        {
            // Doubling avoids integer division and asks for more than half: of 6 crates, 3 are not
            // enough and 4 are.
            Assert.True(roll.Knocked * 2 > whole.Count, $"{when} the ball knocked only {roll.Knocked} of {whole.Count} crates (ball at {g.Ball.transform.position})");
            Assert.True(roll.TopDrop > 0.5f, $"{when} the top crate came down only {roll.TopDrop:0.00} m");
        }

        AssertScattered(Roll(), "at first");

        int lives = g.Game.health;
        var off = new Vector3(30f, 2f, 0f);
        // Body and transform are both moved so that they agree on the new place. The ball then
        // falls, which costs one life and brings the game back to Create.
        g.Ball.body.position = off;
        g.Ball.transform.position = off;
        Assert.True(g.T.Runner.Until(() => g.Game.health == lives - 1 && g.Game.gameState == GameState.Create, 5f), "the fall was not caught");
        g.T.Frames(2);

        // Fetched afresh, since the restart replaced the live part.
        var rebuilt = Props(stack);
        Assert.All(rebuilt, p => Assert.False(p.isActive));
        Assert.All(Where(rebuilt).Zip(whole), p => Assert.True(Vector3.Distance(p.First, p.Second) < 1e-4f, $"a crate stands at {p.First}, not {p.Second}"));

        // The second roll taps to play again, as the game is back in Create, and still measures
        // against the places noted before the first hit.
        AssertScattered(Roll(), "after the restart");
    }
}
