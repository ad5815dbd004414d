/*
 * Plays keyframed clips on a small UI tree and checks the poses, the clock, the events and the
 * memory use of UiAnimator. Setup builds a menu with two children, puts the player on the menu and
 * gives it the "Slide" clip; tests add further clips as needed. Playing applies the first pose at
 * once, and after that each frame moves the clip on, so expected values follow from the frame
 * count divided by 60.
 */
using System.Numerics;
using Rollway.Engine.UI;
using Rollway.Testing;

namespace Rollway.Engine.Tests.UI;

public class UiAnimatorTests
{
    // Frames are 1/60 s; a 0.5 s clip therefore ends on frame 30.
    private static (UiScene Ui, UiAnimator Player, RectTransform Panel) Setup()
    {
        var ui = new UiScene();
        var root = ui.Element("Menu", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1000));
        // The order of the children matters: Panel is child 0 and Badge child 1, which the clips
        // address as "#1".
        var panel = ui.Element("Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200), root.transform);
        ui.Element("Badge", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 20), root.transform);
        var player = root.gameObject.AddComponent<UiAnimator>();
        // Paths start below the player's own object. The step curve keeps the badge inactive until
        // 0.2 s and then switches it on without any blending.
        player.AddClip(new UiAnimationClip("Slide")
            .Add("Panel", UiAnimatedProperty.PositionY, KeyframeCurve.Linear(0, -600, 0.5f, 0))
            .Add("Panel", UiAnimatedProperty.ScaleX, KeyframeCurve.Linear(0, 0.5f, 0.5f, 1f))
            .Add("#1", UiAnimatedProperty.Active, KeyframeCurve.Steps((0, 0), (0.2f, 1))));
        ui.Frame();
        return (ui, player, panel);
    }

    [Fact]
    public void A_clip_is_sampled_every_frame_and_ends_holding_its_last_pose()
    {
        var (ui, player, panel) = Setup();
        using var _ = ui;
        var finished = new List<string>();
        player.Finished += finished.Add;
        var badge = player.transform.GetChild(1).gameObject;

        Assert.True(player.Play("Slide"));
        // No frame has run since Play, so the starting pose must come from the call itself.
        Assert.Equal(-600f, panel.anchoredPosition.Y, 3);
        Assert.False(badge.activeSelf);

        // 15 frames are 0.25 s, half of the clip: the position is halfway from -600 to 0, the
        // scale halfway from 0.5 to 1, and the badge is past its step at 0.2 s.
        ui.Frames(15);
        Assert.Equal(-300f, panel.anchoredPosition.Y, 1);
        Assert.Equal(0.75f, panel.transform.localScale.X, 2);
        Assert.True(badge.activeSelf);
        Assert.True(player.IsPlaying("Slide"));

        // 35 frames in all overshoot the end at 30, which shows that the last pose holds and that
        // Finished is raised only once.
        ui.Frames(20);
        Assert.Equal(0f, panel.anchoredPosition.Y, 3);
        Assert.False(player.isPlaying);
        Assert.True(player.IsFinished("Slide"));
        Assert.Equal(["Slide"], finished);
    }

    [Fact]
    public void Jumping_to_the_end_or_start_poses_without_playing()
    {
        var (ui, player, panel) = Setup();
        using var _ = ui;
        player.Play("Slide");
        ui.Frames(5);

        player.JumpToEnd("Slide");
        Assert.False(player.isPlaying);
        Assert.Equal(0f, panel.anchoredPosition.Y, 3);
        // If the jump had left the clip running, these frames would move the panel away from its
        // end pose.
        ui.Frames(5);
        Assert.Equal(0f, panel.anchoredPosition.Y, 3);

        player.ResetToStart("Slide");
        Assert.Equal(-600f, panel.anchoredPosition.Y, 3);
        Assert.False(player.transform.GetChild(1).gameObject.activeSelf);
    }

    [Fact]
    public void Loops_wrap_and_unscaled_players_run_while_the_game_is_frozen()
    {
        var (ui, player, panel) = Setup();
        using var _ = ui;
        player.AddClip(new UiAnimationClip("Pulse", UiWrapMode.Loop)
            .Add("Panel", UiAnimatedProperty.RotationZ, KeyframeCurve.Linear(0, 0, 1, 360)));
        player.useUnscaledTime = true;
        ui.Test.Time.timeScale = 0f;

        player.Play("Pulse");
        // 75 frames are 1.25 s, which wraps to 0.25 s in the one-second loop; a quarter of 360
        // degrees turns the x axis onto the y axis.
        ui.Frames(75);
        Assert.True(player.IsPlaying("Pulse"));
        Assert.Equal(0.25f, player.time, 3);
        var right = Vector3.Transform(Vector3.UnitX, panel.transform.localRotation);
        UiScene.Near(new Vector3(0, 1, 0), right, 1e-3f);

        // Back on scaled time, which stands still, the clip must stop advancing although it is
        // still playing.
        player.useUnscaledTime = false;
        ui.Frames(10);
        Assert.Equal(0.25f, player.time, 3);
    }

    [Fact]
    public void A_looping_clip_keeps_posing_nested_and_indexed_paths_without_allocating()
    {
        var (ui, player, panel) = Setup();
        using var _ = ui;
        var icon = ui.Element("Icon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10), panel.transform);
        var badge = player.transform.GetChild(1);
        player.AddClip(new UiAnimationClip("Idle", UiWrapMode.PingPong)
            .Add("Panel/Icon", UiAnimatedProperty.ScaleX, KeyframeCurve.Linear(0, 1, 1, 2))
            .Add("#1", UiAnimatedProperty.PositionX, KeyframeCurve.Linear(0, 0, 1, 100)));
        player.Play("Idle");
        // A few frames run first, so the work of starting the clip is not counted.
        ui.Frames(6);

        Assert.Equal(0, SteadyAllocation.Bytes(() => ui.Frames(30)));
        // Guards the zero above: a player that posed nothing would allocate nothing either.
        Assert.True(icon.transform.localScale.X > 1f, "the nested path is posed");
        Assert.True(badge.GetComponent<RectTransform>()!.anchoredPosition.X > 0f, "the indexed path is posed");
    }

    [Fact]
    public void Alpha_goes_to_the_canvas_group_and_events_fire_once_per_pass()
    {
        var (ui, player, panel) = Setup();
        using var _ = ui;
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var receiver = player.gameObject.AddComponent<EventReceiver>();
        player.AddClip(new UiAnimationClip("Fade", UiWrapMode.Loop)
            .Add("Panel", UiAnimatedProperty.Alpha, KeyframeCurve.Linear(0, 1, 0.5f, 0))
            .AddEvent(0.2f, nameof(EventReceiver.Hit), 7)
            .AddEvent(0.4f, nameof(EventReceiver.Ping)));

        player.Play("Fade");
        // At 0.25 s the event at 0.2 s has fired and the one at 0.4 s has not, and alpha is
        // halfway down.
        ui.Frames(15);
        Assert.Equal(0.5f, group.alpha, 2);
        Assert.Equal([7], receiver.Hits);
        Assert.Equal(0, receiver.Pings);

        // 45 frames are 0.75 s, or 0.25 s into the second pass: the first event has fired again,
        // while the second waits for 0.9 s.
        ui.Frames(30);
        Assert.Equal([7, 7], receiver.Hits);
        Assert.Equal(1, receiver.Pings);
    }

    [Fact]
    public void An_unknown_clip_is_reported_and_changes_nothing()
    {
        var (ui, player, panel) = Setup();
        using var _ = ui;
        Assert.False(player.Play("Nope"));
        Assert.False(player.isPlaying);
        Assert.Contains(ui.Test.Logs.Lines, l => l.Message.Contains("'Nope'"));
    }

    /// <summary>
    /// Sits on the player's own object, where clip events find their method by name; the number
    /// given to an event arrives as the argument of Hit.
    /// </summary>
    public sealed class EventReceiver : Behaviour
    {
        public List<int> Hits { get; } = [];

        public int Pings { get; private set; }

        public void Hit(int value) => Hits.Add(value);

        public void Ping() => Pings++;
    }
}
