/*
 * Logs ten level starts while analytics is not initialised, with room for three, then replays the
 * waiting delegates to see which events survived.
 */
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Testing;

namespace Rollway.Tests.Robustness;

/// <summary>With no analytics back end the queue of waiting events stays bounded over hours of play.</summary>
public class AnalyticsQueueTests
{
    [Fact]
    public void The_queue_keeps_the_newest_events_counts_the_dropped_ones_and_says_so_once()
    {
        using var t = new TestEngine();
        var metrica = new GameObject("AppMetrica").AddComponent<AppMetrica>();
        metrica.maxPendingEvents = 3;

        for (int level = 1; level <= 10; level++)
        {
            metrica.LogLevelStart(new LevelDatas { level_number = level });
        }

        Assert.Equal(3, metrica.delegates.Count);
        // Of levels 1 to 10 the last three stay and the first seven are dropped, with a single
        // warning for all seven.
        Assert.Equal(7, metrica.droppedEvents);
        Assert.Single(t.Logs.Messages(LogLevel.Warning), m => m.Contains("Analytics", StringComparison.Ordinal));

        // With the flag set, a replayed delegate logs its event. The flag is static, so the
        // finally block resets it for later tests.
        AppMetrica.s_isInitialized = true;
        try
        {
            foreach (var replay in metrica.delegates)
            {
                replay();
            }
        }
        finally
        {
            AppMetrica.s_isInitialized = false;
        }

        Assert.Equal(["level_number : 8", "level_number : 9", "level_number : 10"], t.Logs.Messages(LogLevel.Info).Where(m => m.StartsWith("level_number", StringComparison.Ordinal)));
    }
}
