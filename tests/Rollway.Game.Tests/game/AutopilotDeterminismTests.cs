/*
 * Plays one level several times at once and demands identical outcomes. Each thread creates and
 * disposes its own engine in Run and stores an Outcome in its own slot of a shared array. The test
 * then compares the later runs with the first on report, frame count and ball position.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Testing;

namespace Rollway.Game.Tests.game;

/// <summary>Headless runs repeat: replays and the autopilot's figures rest on the same inputs giving the same run.</summary>
public class AutopilotDeterminismTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    private readonly record struct Outcome(AutopilotResult Result, Vector3 Ball, int Frames);

    private static Outcome Run(int level, bool levelLoadAsync)
    {
        using var t = new TestEngine(contentRoot: Content);
        var result = AutopilotRun.Play(t.Engine, level, ground: null, difficulty: null, maxSeconds: 60f, levelLoadAsync: levelLoadAsync);
        // Read before the using declaration disposes the engine on return.
        return new Outcome(result, GameManager.Instance!.movingBall!.body.position, t.Time.frameCount);
    }

    /// <summary>Runs side by side on their own threads, so each sees the other's load on the machine, as busy test runs do.</summary>
    private static Outcome[] RunSideBySide(int level, bool levelLoadAsync, int count)
    {
        var runs = new Outcome[count];
        // Each thread writes just the slot of its own index, so the array needs no lock; the joins
        // below make the results visible to the caller.
        var threads = Enumerable.Range(0, count).Select(i => new Thread(() => runs[i] = Run(level, levelLoadAsync))).ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }

        // A separate loop, because joining right after each start would run them one after
        // another.
        foreach (var thread in threads)
        {
            thread.Join();
        }

        return runs;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void Runs_of_a_level_from_a_fresh_store_end_alike_bit_for_bit(int level, bool levelLoadAsync)
    {
        var runs = RunSideBySide(level, levelLoadAsync, 3);

        // Runs that all failed alike would match too, so the first must have finished.
        Assert.True(runs[0].Result.Finished, runs[0].Result.ToString());
        foreach (var run in runs.Skip(1))
        {
            Assert.Equal(runs[0].Result, run.Result);
            Assert.Equal(runs[0].Frames, run.Frames);
            Assert.Equal(Bits(runs[0].Ball), Bits(run.Ball));
        }
    }

    /// <summary>
    /// Compares raw bits, since float equality would accept 0 and -0 as the same.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
