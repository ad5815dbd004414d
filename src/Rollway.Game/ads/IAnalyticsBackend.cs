namespace com.qev.game;

/// <summary>
/// Where the analytics wrapper's reported events go. The wrapper calls <see cref="Start"/> once when the back end is
/// attached; the back end sets <see cref="AppMetrica.s_isInitialized"/> when it can take events (at once, later, or
/// never when it cannot), and from then on gets every reported event through <see cref="Report"/>.
/// </summary>
public interface IAnalyticsBackend
{
    void Start(AppMetrica wrapper);

    /// <summary>
    /// One event, on the main thread. <paramref name="parameters"/> is the wrapper's own map, filled again for the next
    /// event: copy what is kept. A back end never throws from here; it reports its own failures.
    /// </summary>
    void Report(string eventName, AnalyticsParameters parameters);
}
