using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// The player's coin balance, saved under "COINS". Loaded on first use; every write stores it (the store is
/// flushed by its next save) and raises <see cref="CoinsUpdated"/>.
/// </summary>
public class CoinManager : SceneSingleton<CoinManager>
{
    public const string COINS_KEY = "COINS";

    /// <summary>Raised with the new balance after every write.</summary>
    public static event Action<int> CoinsUpdated = delegate { };

    /// <summary>The balance of a fresh install, and what <see cref="Restart"/> sets.</summary>
    public int initialCoins;

    // A negative balance is kept as it is, and, being negative, read again from the store next time.
    private readonly StoredInt _coins = new(COINS_KEY);

    public int coins
    {
        get => _coins.Get(Engine.Prefs, initialCoins);
        set
        {
            _coins.Set(Engine.Prefs, value, save: false);
            CoinsUpdated(value);
        }
    }

    public void AddCoins(int amount) => coins += amount;

    public void Restart() => coins = initialCoins;
}
