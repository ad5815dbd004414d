namespace com.qev.game;

/// <summary>
/// What the interstitial outcome report sends: the start result ("start" or "fail") and, unless it failed, how it was
/// watched ("watched" or "clicked") with the level numbers as the catalogue counts them and the level type in lower case.
/// </summary>
internal sealed record VideoOutcome(string Started, string? Watched, int LevelId, int LevelCount, int LoopCount, string LevelType);
