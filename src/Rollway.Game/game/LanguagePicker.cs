using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;
using static com.qev.game.UiPalette;
using static com.qev.game.UiParts;

namespace com.qev.game;

/// <summary>
/// The settings' language button: each press picks the next of the game's languages, shown by its own name, and
/// stores it as the player's setting ("LANGUAGE"). The language is fixed while the game runs, so a note says the
/// choice takes effect at the next start.
/// </summary>
public class LanguagePicker : Behaviour
{
    /// <summary>Each language by its own name.</summary>
    public static readonly IReadOnlyDictionary<SystemLanguage, string> OwnNames = new Dictionary<SystemLanguage, string>
    {
        [SystemLanguage.English] = "English",
        [SystemLanguage.Turkish] = "Türkçe",
        [SystemLanguage.Russian] = "Русский",
        [SystemLanguage.ChineseSimplified] = "简体中文",
        [SystemLanguage.ChineseTraditional] = "繁體中文",
    };

    private static readonly Vector4 Pill = new(0.05f, 0.07f, 0.18f, 0.72f);

    public TextLabel? nameLabel;
    public TextLabel? note;

    /// <summary>The language the button shows: the stored setting, else the one the game speaks.</summary>
    public SystemLanguage shown;

    public static LanguagePicker Build(Transform card, Vector2 position, Vector2 size, float noteFromTop)
    {
        var image = Box(card, "Language", Centre, position, size, Pill, MathF.Min(size.Y / 2f, 60f));
        var button = image.gameObject.AddComponent<Button>();
        var picker = image.gameObject.AddComponent<LanguagePicker>();
        picker.nameLabel = Label(image.transform, "Text", "", MathF.Min(52f, size.Y * 0.5f), Centre, Vector2.Zero, size - new Vector2(20, 10));
        picker.note = Label(card, "LanguageNote", "Takes effect at the next start", 38, Top, new Vector2(0, noteFromTop), new Vector2(760, 60));
        picker.note.gameObject.SetActive(false);
        button.onClick.AddListener(picker.Next);
        return picker;
    }

    /// <summary>Picks and stores the next language.</summary>
    public void Next()
    {
        var languages = UiTexts.Languages;
        int at = -1;
        for (int i = 0; i < languages.Count; i++)
        {
            if (languages[i] == shown)
            {
                at = i;
            }
        }

        shown = languages[(at + 1) % languages.Count];
        Engine.Prefs.SetString(LocalizationManager.LanguageKey, LanguageChoice.CodeOf(shown));
        Engine.Prefs.Save();
        Show();
        if (note != null)
        {
            note.gameObject.SetActive(shown != LocalizationManager.systemLanguage);
        }
    }

    protected override void Awake()
    {
        shown = LanguageChoice.FromCode(Engine.Prefs.GetString(LocalizationManager.LanguageKey, "")) ?? LocalizationManager.systemLanguage;
        Show();
    }

    private void Show()
    {
        if (nameLabel != null)
        {
            // A language's name is drawn in that language's font, whatever language the game speaks.
            nameLabel.text = OwnNames[shown];
            nameLabel.font = LocalizationManager.FontOf(shown);
        }
    }
}
