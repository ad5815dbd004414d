/*
 * Tests the forms at two levels. BallFixture gives a lone ball, on which setting ballChangeTypeId
 * or calling SetBallScale acts at once and the numbers can be compared directly. FlatLevelGame
 * runs the animated change frame by frame, started by a zone or by the game's own scale methods,
 * with isChangingForm and ballRadiusTimer telling how far it has come. Form 0 is small, 1 normal
 * and 2 large, with radii of 0.2, 0.35 and 0.5.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Physics;

namespace Rollway.Game.Tests.ball;

/// <summary>The ball's three forms: their physics, the animated change between them and what a zone sees of it.</summary>
public class BallFormTests
{
    /// <summary>
    /// In these levels this drag rolls the ball towards +X, where the Grow zone lies.
    /// </summary>
    private static readonly Vector2 Forward = new(0f, 0.02f);

    [Theory]
    [InlineData(0, 0.5f, 12f, 0.75f)]
    [InlineData(2, 10f, 7f, 2f)]
    [InlineData(1, 2f, 12f, 1f)]
    [InlineData(9, 2f, 12f, 1f)] // an unknown form moves as the normal one
    public void A_form_sets_mass_speed_and_drag_from_the_base_and_going_back_restores_the_base(int form, float mass, float maxSpeed, float dragShare)
    {
        using var f = new BallFixture();
        f.Ball.body.mass = 2f;
        f.Ball.maxSpeed = 12f;
        float drag = f.Ball.dragRange;

        // Passing through form 2 first shows that each form is worked out from the base and not
        // from the current values. Mass 2 becomes 10 here; form 0 must then give a quarter of 2,
        // which is 0.5, and not a quarter of 10. Setting form 2 twice must likewise stay at 10.
        f.Ball.ballChangeTypeId = 2;
        f.Ball.ballChangeTypeId = form;

        Assert.Equal(mass, f.Ball.body.mass, 4);
        Assert.Equal(maxSpeed, f.Ball.maxSpeed, 4);
        Assert.Equal(drag * dragShare, f.Ball.dragRange, 5);
        Assert.Equal(drag * dragShare, f.Ball.dragAirRange, 5);

        f.Ball.ballChangeTypeId = 1;
        // Compared without tolerance: the base values must come back exactly, with no rounding
        // left from the scaling.
        Assert.Equal((2f, 12f, drag), (f.Ball.body.mass, f.Ball.maxSpeed, f.Ball.dragRange));
    }

    [Fact]
    public void Growing_from_small_to_large_lifts_the_body_by_the_change_of_radius_and_keeps_its_velocity()
    {
        using var f = new BallFixture();
        var model = new GameObject("Model");
        model.transform.SetParent(new GameObject("Holder").transform, false);
        // The model hangs two levels below the ball, under a holder.
        model.transform.parent!.SetParent(f.Ball.transform, false);
        f.Ball.ball = model;
        // The small size is set before the position, so the lift measured below comes from the
        // second change alone.
        f.Ball.SetBallScale(0.2f);
        var start = new Vector3(1f, 2f, 3f);
        f.Ball.body.position = start;
        var v = new Vector3(3f, -1f, 2f);
        f.Ball.body.velocity = v;

        f.Ball.SetBallScale(0.5f);

        // The lift is 0.5 - 0.2 = 0.3, which keeps the underside in place: 2 - 0.2 and 2.3 - 0.5
        // are both 1.8. Without it the larger ball would sink into the ground.
        Assert.Equal(start.Y + 0.3f, f.Ball.body.position.Y, 4);
        Assert.Equal(new Vector2(start.X, start.Z), new Vector2(f.Ball.body.position.X, f.Ball.body.position.Z));
        Assert.Equal(v, f.Ball.body.velocity);
        Assert.Equal(v, f.Ball.velocity);
        Assert.Equal(0.5f, f.Ball.GetComponent<SphereCollider>()!.radius);
        // The model's scale is its diameter, so radius 0.5 gives 1.
        Assert.Equal(new Vector3(1f), model.transform.localScale);
    }

    [Fact]
    public void A_catcher_that_asks_for_a_change_holds_the_ball_until_the_frame_the_change_ends_and_then_fires_once()
    {
        using var g = new FlatLevelGame(new Dictionary<int, string[]>
        {
            [1] =
            [
                FlatLevelGame.Zone("Start", 0, 0, "\"checkPointFirst\": true, \"checkPoint\": true"),
                FlatLevelGame.Zone("Grow", 6, 0, "\"useSpeedZero\": true, \"ballChangeLarge\": true, \"ballChange\": true"),
            ],
        });
        var zone = g.Game.level!.transform.Find("Grow")!.GetComponent<DetectionZone>()!;
        int completed = 0;
        // Attached before play starts, so no completion or entry can be missed.
        zone.speedZeroCompleteTrigger.AddListener(() => completed++);
        int entered = 0;
        zone.ballTriggerEnter.AddListener(() => entered++);
        g.Game.TapToPlay();
        g.Drag(Forward, 25);
        Assert.True(g.T.Runner.Until(() => g.Ball.isChangingForm, 5f), $"the ball never reached the catcher: {g.Ball.transform.position}");
        Assert.True(g.Ball.speedZeroZone == zone, "the catcher does not hold the ball");

        // Stepping one frame at a time checks the hold throughout the change. The loop ends on the
        // first frame where the change is over, and the release must already have happened by
        // then.
        while (g.Ball.isChangingForm)
        {
            Assert.True(g.Ball.speedZeroZone == zone, $"released {g.Ball.ballRadiusTimer:0.000} s into the change, before its end");
            Assert.Equal(0, completed);
            g.T.Frame();
        }

        Assert.True(g.Ball.speedZeroZone == null, "still held after the change");
        Assert.True(g.Ball.speedZeroZoneComplete);
        Assert.Equal(1, completed);
        Assert.Equal(1, entered); // growing inside the zone is not a second entry
        Assert.Equal(0.5f, g.Ball.ballRadius, 4);
        Assert.Equal(2, g.Ball.ballChangeTypeId);

        // Released, the ball rolls on under the drag.
        var at = g.Ball.transform.position;
        g.Drag(Forward, 30);
        Assert.True(g.Ball.transform.position.X > at.X + 0.5f, $"the released ball does not roll: {at} -> {g.Ball.transform.position}, held {g.Ball.speedZeroZone != null}");
    }

    [Fact]
    public void A_second_request_during_a_change_is_ignored_and_the_model_is_swapped_at_three_quarters()
    {
        using var g = new FlatLevelGame(new Dictionary<int, string[]>
        {
            [1] = [FlatLevelGame.Zone("Start", 0, 0, "\"checkPointFirst\": true, \"checkPoint\": true")],
            [2] = [FlatLevelGame.Zone("Start", 0, 0, "\"checkPointFirst\": true, \"checkPoint\": true")],
        });
        g.Game.TapToPlay();
        var normal = g.Ball.ball;
        g.Game.SetBallScaleSmall(true, false);
        // The second request comes well into the change, so a restart would show as a timer back
        // below 0.4.
        g.T.Runner.Until(() => g.Ball.ballRadiusTimer >= 0.4f, 2f);

        g.Game.SetBallScaleLarge(true, false);
        // Still the small form: the request for the large one is dropped, not queued, as the paper
        // model and radius 0.2 at the end confirm.
        Assert.Equal(0, g.Ball.ballChangeTypeId);
        Assert.True(g.Ball.ballRadiusTimer >= 0.4f, "the second request restarted the change");

        // Stops just short of 0.75, so a frame that lands on the swap itself is not judged.
        while (g.Ball.ballRadiusTimer < 0.74f)
        {
            Assert.True(g.Ball.ball == normal, $"the model changed {g.Ball.ballRadiusTimer:0.000} s into the change");
            g.T.Frame();
        }

        g.T.Runner.Until(() => !g.Ball.isChangingForm, 2f);
        Assert.Equal(GeneratedMeshShape.PaperBall, g.Ball.ball!.GetComponent<GeneratedMesh>()!.shape);
        Assert.Equal(0.2f, g.Ball.ballRadius, 4);
        Assert.Equal(new Vector3(0.4f), g.Ball.ball.transform.localScale);
        Assert.Equal(0f, g.Ball.ball.transform.localPosition.Y);
        // The new model takes the first place under its parent.
        Assert.Same(g.Ball.ball.transform.parent!.GetChild(0), g.Ball.ball.transform);

        // A level starts with the normal ball again.
        g.NextLevel();
        Assert.Equal(1, g.Ball.ballChangeTypeId);
        Assert.Equal(0.35f, g.Ball.ballRadius, 4);
        Assert.Null(g.Ball.ball!.GetComponent<GeneratedMesh>());
        // The models are matched by character name, and a model without a Character gives null and
        // fails.
        Assert.Equal(CharacterManager.currentCharacter!.GetComponent<Character>()!.characterName, g.Ball.ball.GetComponent<Character>()?.characterName);
    }
}
