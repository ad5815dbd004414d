/*
 * Exercises SliceExplodeBall in a scene built in code: a ball, a floor, a level parent and a
 * switched-off template of debris. Spawn copies the template and hands the copy to Show, which
 * sets it up and activates it; its ignored pairs with the ball exist as soon as that returns. The
 * tests then advance the engine by frames or seconds and read the life clock, scales, positions
 * and ignored pairs. Debris that is not pooled is destroyed at its end, while pooled debris is
 * hidden and can be shown again.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Game.Tests.track;

/// <summary>The burst ball's debris: passing through the ball at first, crowd control, its life, and going early.</summary>
public class SliceExplodeBallTests
{
    /// <summary>A ball held still at the origin over a floor, a level parent and a debris template of three pieces.</summary>
    private sealed class Scene : IDisposable
    {
        /// <summary>
        /// Made by a field initializer, so the engine exists before the constructor body creates
        /// the first object.
        /// </summary>
        public readonly TestEngine T = new();
        public readonly SphereCollider Ball;
        public readonly GameObject Level;
        public readonly GameObject Template;

        public Scene()
        {
            var ball = new GameObject("Ball");
            // Kinematic, so neither gravity nor the falling pieces move the ball from the origin.
            ball.AddComponent<Rigidbody>().isKinematic = true;
            Ball = ball.AddComponent<SphereCollider>();
            Ball.radius = 0.35f;
            ball.AddComponent<MovingBall>().Awaked();

            var floor = new GameObject("Floor");
            floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
            // The box is 1 high, so its top lies at −2, which leaves room below the ball's lowest
            // point at −0.35 for pieces to fall clear of it.
            floor.transform.position = new Vector3(0, -2.5f, 0);

            Level = new GameObject("Level");
            // The template is inactive so that its copies start inactive too and can be set up
            // before they run.
            Template = new GameObject("Debris", active: false);
            Template.AddComponent<SliceExplodeBall>();
            var pieces = new GameObject("Pieces");
            pieces.transform.SetParent(Template.transform, false);
            var material = new Material(ShaderNames.Lit, "Shard");
            for (int i = 0; i < 3; i++)
            {
                var piece = new GameObject($"Piece_{i}");
                piece.transform.SetParent(pieces.transform, false);
                // The offsets are −0.3, 0 and 0.3, so piece 1 starts at the very centre of the
                // debris and pieces 0 and 2 lie on either side of it.
                piece.transform.localPosition = new Vector3((i - 1) * 0.3f, 0, 0);
                piece.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(new Vector3(0.2f));
                piece.AddComponent<MeshRenderer>().sharedMaterial = material;
                piece.AddComponent<BoxCollider>().size = new Vector3(0.2f);
                piece.AddComponent<Rigidbody>().mass = 0.1f;
                piece.AddComponent<SliceExplodeBallPart>();
            }
        }

        public SliceExplodeBall Spawn(Vector3 at, float push = 0f) => Show(SceneObject.Instantiate(Template, Level.transform), at, push);

        /// <summary>Shows a copy as the ball does when it bursts: last among the level's children, then switched on.</summary>
        public SliceExplodeBall Show(GameObject copy, Vector3 at, float push = 0f)
        {
            copy.transform.SetAsLastSibling();
            copy.transform.position = at;
            var debris = copy.GetComponent<SliceExplodeBall>()!;
            debris.explosionForce = push;
            // Both fields are set while the copy is still inactive, so they are in place when it
            // starts; currentBall is what makes it count among the ball's own debris.
            debris.currentBall = true;
            copy.SetActive(true);
            return debris;
        }

        /// <summary>
        /// The result follows the order of the children, so index 1 is the middle piece.
        /// </summary>
        public Collider[] Pieces(SliceExplodeBall debris) => debris.GetComponentsInChildren<Collider>(true);

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Newer_debris_ages_the_oldest_faster_and_a_fifth_removes_it_at_once()
    {
        using var s = new Scene();
        var spawned = new List<SliceExplodeBall>();
        // Row n holds the clock speeds, oldest first, with n copies shown: the oldest goes from 1
        // to 5, 10 and 20 while the newer ones stay at 1. At speed 20 a whole life of thirty
        // seconds would pass in 1.5 s.
        float[][] clocks = [[1], [5, 1], [10, 1, 1], [20, 1, 1, 1]];
        foreach (var expected in clocks)
        {
            // The copies start at x = 5, 8, 11 and 14, clear of the ball and of one another.
            spawned.Add(s.Spawn(new Vector3(spawned.Count * 3 + 5, 0, 0)));
            s.T.Frame();
            Assert.Equal(expected, spawned.Select(d => d.lifeClockSpeed));
        }

        var fifth = s.Spawn(new Vector3(20, 0, 0));
        // No frame runs after the fifth is shown, so the oldest must go during that activation and
        // not at some later update.
        Assert.True(spawned[0] == null, "the oldest debris goes as the fifth arrives");
        Assert.Equal(4, s.Level.GetComponentsInChildren<SliceExplodeBall>().Length);
        Assert.Equal(1f, fifth.lifeClockSpeed);
    }

    [Fact]
    public void Debris_that_is_not_the_balls_own_is_left_out_of_the_count()
    {
        using var s = new Scene();
        var first = s.Spawn(new Vector3(5, 0, 0));
        // Made without Show, so currentBall is not set on this copy.
        var other = SceneObject.Instantiate(s.Template, s.Level.transform);
        other.transform.position = new Vector3(8, 0, 0);
        other.SetActive(true);
        s.Spawn(new Vector3(11, 0, 0));

        // Three copies are active but only two count, which gives 5; counting the third would give
        // 10.
        Assert.Equal(5f, first.lifeClockSpeed);
    }

    [Fact]
    public void A_lone_debris_shrinks_over_the_second_half_of_its_thirty_seconds_and_then_goes()
    {
        using var s = new Scene();
        var debris = s.Spawn(new Vector3(5, 0, 0));
        var piece = debris.transform.GetChild(0).GetChild(0);

        // Just short of 15 s, half of the life, so the piece must still have its full size.
        s.T.Runner.Seconds(14.9f);
        Assert.Equal(Vector3.One, piece.localScale);
        // This makes 22.5 s in all: (30 − 22.5) / 15 = 0.5, the middle of the range allowed.
        s.T.Runner.Seconds(7.6f);
        Assert.InRange(piece.localScale.X, 0.4f, 0.6f);
        // This makes 29.9 s, and the 0.2 s that follow carry the clock past 30.
        s.T.Runner.Seconds(7.4f);
        Assert.True(debris != null, "it lasts its thirty seconds");
        s.T.Runner.Seconds(0.2f);
        Assert.True(debris == null, "it goes when its clock runs out");
    }

    [Fact]
    public void Shrinking_debris_stays_where_it_lay_and_allocates_nothing_while_it_shrinks()
    {
        using var s = new Scene();
        var debris = s.Spawn(new Vector3(5, 0, 0));
        var pieces = s.Pieces(debris);
        // Past the 15 s mark, so shrinking is under way and the pieces have landed before
        // positions and allocations are measured.
        s.T.Runner.Seconds(15.2f);
        var lying = pieces.Select(p => p.transform.position).ToArray();

        Assert.Equal(0, SteadyAllocation.Bytes(() => s.T.Frames(30)));
        Assert.True(pieces[0].transform.localScale.X < 0.99f, "the pieces shrink");
        // The comparison is exact, so even a slight drift or a drop caused by the smaller scale
        // would fail it.
        Assert.Equal(lying, pieces.Select(p => p.transform.position));
    }

    [Fact]
    public void The_pieces_fall_through_the_ball_at_first_and_land_on_it_once_the_ball_collides_again()
    {
        using var s = new Scene();
        var debris = s.Spawn(Vector3.Zero);
        var piece = s.Pieces(debris)[1];
        Assert.True(s.T.Engine.Physics.GetIgnoreCollision(piece, s.Ball));

        s.T.Runner.Seconds(1f);
        // The ball's radius of 0.35 and half the piece's height of 0.1 make 0.45, so a centre
        // below −0.5 is clear of the ball.
        Assert.True(piece.transform.position.Y < -0.5f, $"the middle piece, born inside the ball, fell through it to {piece.transform.position}");
        Assert.True(s.T.Engine.Physics.GetIgnoreCollision(piece, s.Ball), "the ball still lets its pieces through before 1.5 s");

        // This makes 1.6 s since the burst, just past the 1.5 s during which the ball is ignored.
        s.T.Runner.Seconds(0.6f);
        Assert.All(s.Pieces(debris), c => Assert.False(s.T.Engine.Physics.GetIgnoreCollision(c, s.Ball)));

        // Dropped on the ball now, it stays on top.
        var body = piece.GetComponent<Rigidbody>()!;
        // Resting on the ball, the piece has its centre near 0.35 + 0.1 = 0.45; had it passed
        // through, it would be well below 0.3 after half a second.
        body.position = new Vector3(0, 1f, 0);
        body.velocity = Vector3.Zero;
        s.T.Runner.Seconds(0.5f);
        Assert.True(piece.transform.position.Y > 0.3f, $"the piece should rest on the ball, not at {piece.transform.position}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Debris_that_goes_early_leaves_no_ignored_pair_and_no_pending_call_behind(bool byDisabling)
    {
        using var s = new Scene();
        // One frame runs first, so that whatever the scene itself starts is already part of both
        // counts.
        s.T.Frame();
        int pairs = s.T.Engine.Physics.ignoredPairCount;
        int waiting = s.T.Engine.Routines.WaitingCount;

        var debris = s.Spawn(Vector3.Zero);
        // One ignored pair for each of the three pieces against the ball.
        Assert.Equal(pairs + 3, s.T.Engine.Physics.ignoredPairCount);
        // Stopped before 1.5 s, while the pairs are still ignored and the call that ends this is
        // still waiting.
        s.T.Runner.Seconds(0.5f);
        if (byDisabling)
        {
            debris.gameObject.SetActive(false);
        }
        else
        {
            SceneObject.Destroy(debris.gameObject);
        }

        s.T.Frame();
        // Switching off debris that is not pooled destroys it as well, so both cases end the same
        // way.
        Assert.True(debris == null);
        Assert.Equal(pairs, s.T.Engine.Physics.ignoredPairCount);
        Assert.Equal(waiting, s.T.Engine.Routines.WaitingCount);
    }

    [Fact]
    public void Pooled_debris_that_goes_is_hidden_and_shows_again_as_a_new_copy_would()
    {
        using var s = new Scene();
        s.T.Frame();
        int pairs = s.T.Engine.Physics.ignoredPairCount;
        var copy = SceneObject.Instantiate(s.Template, s.Level.transform);
        var debris = copy.GetComponent<SliceExplodeBall>()!;
        debris.pooled = true;
        var piece = debris.transform.GetChild(0).GetChild(0);
        var start = piece.localPosition;

        s.Show(copy, new Vector3(5, 0, 0));
        // At 25 s the scale is about (30 − 25) / 15 = 0.33, and the 6 s allowed below cover the 5
        // s that remain.
        s.T.Runner.Seconds(25f);
        Assert.True(piece.localScale.X < 0.5f, "it shrank before its end");
        Assert.True(s.T.Runner.Until(() => !copy.activeSelf, 6f), "it goes when its clock runs out");
        Assert.True(debris != null, "a pooled debris is kept");
        Assert.Equal(pairs, s.T.Engine.Physics.ignoredPairCount);

        s.Show(copy, new Vector3(-5, 0, 0));
        // No frame has run since the second showing, so activation itself must reset the clock,
        // the scales and the places of the pieces.
        Assert.Equal((1f, 0f), (debris.lifeClockSpeed, debris.lifeTimer));
        Assert.Equal(Vector3.One, piece.localScale);
        Assert.Equal(start, piece.localPosition);
        Assert.True(Vector3.Distance(new Vector3(-5, 0, 0) + start, piece.position) < 1e-4f, $"the piece shows where the ball burst, not at {piece.position}");
        Assert.All(s.Pieces(debris), c => Assert.True(s.T.Engine.Physics.GetIgnoreCollision(c, s.Ball), "the new showing passes through the ball again"));
        s.T.Runner.Seconds(1f);
        Assert.True(piece.position.Y < -0.5f, "its pieces fall again");
        // This makes 14 s since the second showing, so the piece is still at full size only if its
        // life began anew.
        s.T.Runner.Seconds(13f);
        Assert.Equal(Vector3.One, piece.localScale);
    }

    [Fact]
    public void Pooled_debris_shown_again_counts_as_the_newest_and_a_fifth_hides_the_oldest()
    {
        using var s = new Scene();
        var copies = Enumerable.Range(0, 5).Select(_ => SceneObject.Instantiate(s.Template, s.Level.transform)).ToArray();
        var debris = copies.Select(c => c.GetComponent<SliceExplodeBall>()!).ToArray();
        foreach (var d in debris)
        {
            d.pooled = true;
        }

        // The first copy in the level's order is shown last: it must count as the newest, not the oldest.
        foreach (int i in new[] { 1, 2, 3, 4 })
        {
            s.Show(copies[i], new Vector3(i * 3, 0, 0));
        }

        // This is the fifth showing, and copies[1], shown first in the loop, is now the oldest.
        s.Show(copies[0], Vector3.Zero);
        Assert.False(copies[1].activeSelf, "the oldest is hidden as the fifth arrives");
        Assert.True(debris[1] != null, "and kept for the next burst");
        Assert.All(new[] { 0, 2, 3, 4 }, i => Assert.True(copies[i].activeSelf));
        // The fifth only removes the oldest: copies[2], next in age, is not sped up in the same
        // step.
        Assert.Equal([1f, 1f, 1f, 1f], new[] { 0, 2, 3, 4 }.Select(i => debris[i].lifeClockSpeed));

        // The hidden copy returns as the newest, which makes copies[2] the oldest and the next to
        // be hidden.
        s.Show(copies[1], new Vector3(15, 0, 0));
        Assert.False(copies[2].activeSelf);
        // All five copies are still children of the level; the search skips the hidden one because
        // it is inactive.
        Assert.Equal(4, s.Level.GetComponentsInChildren<SliceExplodeBall>().Length);
    }

    [Fact]
    public void The_pieces_take_the_balls_motion_and_a_push_sends_them_outwards()
    {
        using var s = new Scene();
        var ballBody = s.Ball.GetComponent<Rigidbody>()!;
        // The ball must be a dynamic body to carry a velocity here, and without gravity its motion
        // stays purely along z.
        ballBody.isKinematic = false;
        ballBody.useGravity = false;
        ballBody.velocity = new Vector3(0, 0, 4);
        s.T.Frame();

        // Checks that the ball kept its speed before any debris takes it over, so a failure
        // further down points at the debris.
        Assert.Equal(4f, ballBody.velocity.Z, 3);
        // Both copies appear behind the ball, which moves away along +z, so contact with it cannot
        // disturb their speeds.
        var still = s.Spawn(new Vector3(0, 0, -5));
        var pushed = s.Spawn(new Vector3(0, 0, -10), push: 3f);
        s.T.Frame();
        var a = still.GetComponentsInChildren<Rigidbody>();
        var b = pushed.GetComponentsInChildren<Rigidbody>();

        Assert.All(a, r => Assert.Equal(4f, r.velocity.Z, 2));
        // Pieces 0 and 2 start at x = −0.3 and 0.3, so an outward push gives them opposite signs.
        Assert.True(b[0].velocity.X < -0.5f && b[2].velocity.X > 0.5f, $"the outer pieces fly apart: {b[0].velocity}, {b[2].velocity}");
        Assert.All(b, r => Assert.True(r.velocity.Y > 0f, "the push lifts"));
        Assert.Same(a[0].GetComponent<MeshRenderer>()!.sharedMaterial, a[2].GetComponent<MeshRenderer>()!.sharedMaterial);
        // The copy's pieces share one material that is not the template's, so a change to it
        // leaves the template as it was.
        Assert.NotSame(s.Template.GetComponentInChildren<MeshRenderer>(true)!.sharedMaterial, a[0].GetComponent<MeshRenderer>()!.sharedMaterial);
    }
}
