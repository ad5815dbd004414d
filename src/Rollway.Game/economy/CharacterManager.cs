using Rollway.Engine;
using Rollway.Engine.Content;

namespace com.qev.game;

/// <summary>
/// The ball skins (the children of <see cref="charactersTemplate"/>, in order) and the selected one, stored under
/// "CURRENT_CHARACTER". Every write of the selection is saved at once and announced with <see cref="CharacterUpdated"/>.
/// </summary>
public class CharacterManager : SceneSingleton<CharacterManager>, IContentChecked
{
    private const string CurrentCharacterKey = "CURRENT_CHARACTER";

    /// <summary>Raised with the selected skin's model whenever the selection is written.</summary>
    public static event Action<GameObject?> CharacterUpdated = delegate { };

    /// <summary>The selected skin's model (shared by every reader).</summary>
    [ThreadStatic]
    public static GameObject? currentCharacter;

    public int initialTrailCharacterIndex;

    /// <summary>Parent of the skin models, one child per skin.</summary>
    public Transform? charactersTemplate;

    private int _currentCharacterIndex = -1;

    /// <summary>
    /// The selected skin's index. A stored index that names no skin, or a skin that is not owned (a damaged or edited
    /// file, or a skin list that changed), reads as <see cref="initialTrailCharacterIndex"/>: the ball never wears a
    /// skin that was not paid for.
    /// </summary>
    public int currentCharacterIndex
    {
        get
        {
            if (_currentCharacterIndex < 0)
            {
                int stored = Engine.Prefs.GetInt(CurrentCharacterKey, initialTrailCharacterIndex);
                if (!IsOwned(stored))
                {
                    if (stored != initialTrailCharacterIndex)
                    {
                        Log.Warning($"The stored skin {stored} is not an owned skin; the ball wears skin {initialTrailCharacterIndex}.");
                    }

                    stored = initialTrailCharacterIndex;
                }

                _currentCharacterIndex = stored;
            }

            return _currentCharacterIndex;
        }

        set
        {
            _currentCharacterIndex = value;
            Engine.Prefs.SetInt(CurrentCharacterKey, value);
            if (!Engine.Prefs.Save())
            {
                Log.Error($"The selected skin {value} could not be saved.");
            }

            currentCharacter = Skin(value)?.gameObject;
            CharacterUpdated(currentCharacter);
        }
    }

    /// <summary>The number of skins.</summary>
    public int count => charactersTemplate != null ? charactersTemplate.childCount : 0;

    /// <summary>The skin at <paramref name="index"/>, or null when there is none.</summary>
    public Character? Skin(int index)
        => charactersTemplate != null && index >= 0 && index < charactersTemplate.childCount
            ? charactersTemplate.GetChild(index).GetComponent<Character>()
            : null;

    private bool IsOwned(int index) => Skin(index) is { IsUnlocked: true };

    /// <summary>Whether some skin that is not owned costs no more than the wallet holds.</summary>
    public bool ShowWarningInfo()
    {
        int coins = CoinManager.Instance?.coins ?? 0;
        for (int i = 0; i < count; i++)
        {
            if (Skin(i) is { } skin && !skin.IsUnlocked && skin.price <= coins)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Buys skin <paramref name="index"/> with coins and selects it. Nothing happens when there is no such skin, it
    /// is owned already or the wallet cannot pay. The bought status, the lower balance and the selection are written
    /// together and saved once: the preference file holds either all three or none, whenever the game stops.
    /// </summary>
    public bool BuyCharacter(int index)
    {
        var skin = Skin(index);
        var wallet = CoinManager.Instance;
        if (skin == null || wallet == null)
        {
            Log.Error($"Skin {index} cannot be bought: {(skin == null ? "there is no such skin" : "there is no wallet")}.");
            return false;
        }

        if (skin.IsUnlocked || wallet.coins < skin.price)
        {
            return false;
        }

        if (!skin.Store(Character.Bought, save: false))
        {
            return false;
        }

        wallet.coins -= skin.price;

        // The selection's write flushes the store: the status and the coins reach the file in that one save.
        currentCharacterIndex = index;
        return true;
    }

    /// <summary>Two skins of one name would share one stored status: buying one would buy both.</summary>
    public string? ContentProblem()
    {
        if (charactersTemplate == null)
        {
            return null;
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < charactersTemplate.childCount; i++)
        {
            if (charactersTemplate.GetChild(i).GetComponent<Character>() is { } skin && !seen.Add(skin.characterName))
            {
                return $"two skins under '{charactersTemplate.Name}' are named '{skin.characterName}' (the second is child {i}); each skin's status is stored under its own name";
            }
        }

        return null;
    }

    /// <summary>Tells every listener which model the ball now shows (a form change shows models that are not skins).</summary>
    public static void CharacterUpdateAll(GameObject? model) => CharacterUpdated(model);

    /// <summary>The name of the selected skin, as reported in the level record.</summary>
    public string? currentCharacterName
    {
        get
        {
            if (currentCharacter == null)
            {
                return null;
            }

            var skin = currentCharacter.GetComponent<Character>();
            return skin != null ? skin.characterName : currentCharacter.Name;
        }
    }
}
