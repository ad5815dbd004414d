using Rollway.Engine;

namespace com.qev.game;

/// <summary>The game's store page. The desktop build has no store app to hand the rating to, so opening it is logged.</summary>
public static class AppInfo
{
    public const string StorePageLog = "Store page: rate the game";

    public static void RateApp() => Log.Info(StorePageLog);
}
