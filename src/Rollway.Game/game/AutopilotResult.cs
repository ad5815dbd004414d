using System.Globalization;

namespace com.qev.game;

/// <summary>
/// What an autopiloted run of a level came to. A run through the game's own loop also tells the coins the
/// level-complete panel showed and the wallet after them. A headless run of one level also keeps the figure of the
/// ball's path (<see cref="PathChecksum"/>), left out of the line.
/// </summary>
public readonly record struct AutopilotResult(int Level, bool Finished, float GameSeconds, int Falls, int? Coins = null, int? Wallet = null, uint? Path = null)
{
    public override string ToString()
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"Level {Level}: {(Finished ? "finished" : "not finished")} in {GameSeconds:0.00} s of game time, {Falls} {(Falls == 1 ? "fall" : "falls")}");
        if (Coins is { } coins)
        {
            line += string.Create(CultureInfo.InvariantCulture, $", {coins} coins");
        }

        if (Wallet is { } wallet)
        {
            line += string.Create(CultureInfo.InvariantCulture, $", wallet {wallet}");
        }

        return line;
    }
}
