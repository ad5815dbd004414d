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

    private int _coins = -1;

    public int coins
    {
        get
        {
            // A negative balance is kept as it is, and, being negative, read again from the store next time.
            if (_coins < 0)
            {
                _coins = Engine.Prefs.GetInt(COINS_KEY, initialCoins);
            }

            return _coins;
        }
        set
        {
            _coins = value;
            Engine.Prefs.SetInt(COINS_KEY, value);
            CoinsUpdated(value);
        }
    }

    public void AddCoins(int amount) => coins += amount;

    public void Restart() => coins = initialCoins;
}
