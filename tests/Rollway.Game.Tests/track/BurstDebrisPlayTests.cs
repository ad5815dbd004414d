using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Testing;

namespace Rollway.Game.Tests.track;

/// <summary>The ball bursting on a shipped level: its debris comes from the level's pool, and a burst makes nothing.</summary>
public class BurstDebrisPlayTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    private sealed class Game : IDisposable
    {
        public readonly TestEngine T = new(frameTime: 0.02f, contentRoot: Content);
        public readonly GameManager Manager;

        public Game()
        {
            Manager = GameSceneBuilder.Build(T.Engine, [1], levelLoadAsync: false);
            Play();
        }

        public MovingBall Ball => Manager.movingBall!;

        /// <summary>Every debris copy the level holds, shown or hidden.</summary>
        public int DebrisCopies => Manager.level!.GetComponentsInChildren<SliceExplodeBall>(includeInactive: true).Length;

        /// <summary>The level built (again) and revealed, then tapped into play.</summary>
        public void Play()
        {
            Assert.True(T.Runner.Until(() => Manager.gameState == GameState.Create && !Manager.IsBuildingLevel, 5f), "the level should be built");
            Manager.TapToPlay();
            T.Frames(30);
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Bursts_show_the_debris_made_with_the_level_and_once_the_level_is_built_again_make_nothing_while_the_pieces_tumble()
    {
        using var g = new Game();
        int copies = g.DebrisCopies;
        Assert.True(copies > 0, "the level should hold debris made ahead");

        // The first form change of the level bursts the worn skin into one of the copies made ahead.
        g.Manager.SetBallScaleSmall(true, false);
        Assert.True(g.T.Runner.Until(() => !g.Ball.isChangingForm, 3f), "the change to paper should end");
        Assert.Equal(copies, g.DebrisCopies);
        g.T.Frames(100);

        // The pools of what the pieces touched are sized by that play when the level is built again.
        g.Manager.RestartLevel();
        g.Play();
        var level = g.Manager.level!.transform;
        float burstHeight = 0f;
        var lowest = new float[64];
        int pieces = 0;
        void Burst()
        {
            burstHeight = g.Ball.transform.position.Y;
            g.Ball.ExplodeSliceBall(false, false);

            // The debris shown goes last among the level's children.
            var debris = level.GetChild(level.childCount - 1).GetComponent<SliceExplodeBall>()!;
            var holder = debris.transform.GetChild(0);
            pieces = Math.Min(holder.childCount, lowest.Length);
            Array.Fill(lowest, float.MaxValue);
            for (int frame = 0; frame < 100; frame++)
            {
                g.T.Frame();
                for (int i = 0; i < pieces; i++)
                {
                    lowest[i] = MathF.Min(lowest[i], holder.GetChild(i).position.Y);
                }
            }

            debris.Retire();
            g.T.Frames(2);
        }

        // The first burst of the level built again is measured alone: later ones find pairs the earlier ones left
        // in the pools. A contact pair that grows costs kilobytes; the runtime's own one-offs stay far below that.
        long first = GC.GetAllocatedBytesForCurrentThread();
        Burst();
        first = GC.GetAllocatedBytesForCurrentThread() - first;
        long bytes = SteadyAllocation.Bytes(Burst, windows: 3);

        Assert.True(first < 1024, $"the first burst after the level was built again allocated {first} B");
        Assert.Equal(0, bytes);
        Assert.True(pieces > 0);
        // Pushed apart, the pieces fall onto the road below the ball's centre rather than hanging where they burst.
        for (int i = 0; i < pieces; i++)
        {
            Assert.True(lowest[i] < burstHeight - 0.1f, $"piece {i} got no lower than {lowest[i]:0.00} (burst at {burstHeight:0.00})");
        }

        Assert.Equal(copies, g.DebrisCopies);
        Assert.DoesNotContain(g.T.Logs.Lines, l => l.Level == LogLevel.Error);
    }
}
