using Rollway.Engine;

namespace com.qev.game;

/// <summary>Notices the first run after an update ("APP_VERSION"), so the game can migrate what it saved before.</summary>
public class AppVersionManager : SceneSingleton<AppVersionManager>
{
    /// <summary>This run is the first of a new version. Not saved.</summary>
    public bool appVersionNew;
}
