using com.qev.game;

namespace Rollway.Game.Tests.ads;

/// <summary>A back end that keeps every reported event; ready at once or when the test says so.</summary>
internal sealed class AnalyticsRecorder(bool readyAtStart) : IAnalyticsBackend
{
    public List<(string Name, (string Key, AnalyticsValue Value)[] Parameters)> Events { get; } = [];

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void Start(AppMetrica wrapper)
    {
        if (readyAtStart)
        {
            AppMetrica.s_isInitialized = true;
        }
    }

    public void Report(string eventName, AnalyticsParameters parameters)
        => Events.Add((eventName, Enumerable.Range(0, parameters.Count).Select(i => (parameters.KeyAt(i), parameters.ValueAt(i))).ToArray()));
}
