using Rollway.Engine;
using Rollway.Engine.Content;

namespace com.qev.game;

/// <summary>
/// The ball skins and the selected one ("CURRENT_CHARACTER"). This holds the selection the game controller
/// re-applies at start-up; the skin catalogue, buying and trying join it with the skin screens.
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

    private readonly StoredInt currentIndex = new(CurrentCharacterKey);

    public int currentCharacterIndex
    {
        get => currentIndex.Get(Engine.Prefs, initialTrailCharacterIndex);
        set
        {
            currentIndex.Set(Engine.Prefs, value, save: true);
            currentCharacter = charactersTemplate != null && value >= 0 && value < charactersTemplate.childCount
                ? charactersTemplate.GetChild(value).gameObject
                : null;
            CharacterUpdated(currentCharacter);
        }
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
