using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// Puts a text label into the game's language once: the language's font, the label's text from its row of
/// <see cref="UiTexts"/> when it has a <see cref="key"/>, then the language's own event (which may move it or set
/// another text).
/// </summary>
public class Localization : Behaviour
{
    /// <summary>
    /// The label sits in the 3D scene rather than on the flat interface. This engine's labels draw without a font
    /// material, so both kinds take the language's font alone.
    /// </summary>
    public bool use3d;

    /// <summary>The English text of the label's row in <see cref="UiTexts"/>; empty leaves the text to the events.</summary>
    public string key = "";

    public SceneEvent ChineseTraditional = new();
    public SceneEvent ChineseSimplified = new();
    public SceneEvent English = new();
    public SceneEvent Turkish = new();
    public SceneEvent Russian = new();

    public bool isSetup;

    // Set while a label is given its localization: the component's own creation hooks wait for its key.
    [ThreadStatic]
    private static bool adding;

    public static SystemLanguage systemLanguage => LocalizationManager.systemLanguage;

    /// <summary>Shows <paramref name="label"/> in the game's language from now on, by the row of <paramref name="key"/>.</summary>
    public static Localization AddTo(TextLabel label, string key)
    {
        ArgumentNullException.ThrowIfNull(label);
        Localization localization;
        adding = true;
        try
        {
            localization = label.gameObject.AddComponent<Localization>();
        }
        finally
        {
            adding = false;
        }

        localization.key = key;
        localization.InitIfNeeded();
        return localization;
    }

    protected override void Awake()
    {
        if (!adding)
        {
            InitIfNeeded();
        }
    }

    protected override void OnEnable()
    {
        if (!adding)
        {
            InitIfNeeded();
        }
    }

    public void Init()
    {
        Setup();
        var language = systemLanguage;
        if (key.Length > 0 && GetComponent<TextLabel>() is { } label)
        {
            label.text = UiTexts.For(key, language);
        }

        switch (language)
        {
            case SystemLanguage.ChineseTraditional:
                ChineseTraditional.Invoke();
                break;
            case SystemLanguage.ChineseSimplified:
                ChineseSimplified.Invoke();
                break;
            case SystemLanguage.Turkish:
                Turkish.Invoke();
                break;
            case SystemLanguage.Russian:
                Russian.Invoke();
                break;
            default:
                English.Invoke();
                break;
        }
    }

    /// <summary>Gives the label the font of the game's language; an object without a label is left as it is.</summary>
    public void Setup()
    {
        if (GetComponent<TextLabel>() is { } label)
        {
            label.font = LocalizationManager.FontOf(systemLanguage);
        }
    }

    public void RectPosX(float x) => transform.position = transform.position with { X = x };

    public void RectPosY(float y) => transform.position = transform.position with { Y = y };

    public void RectPosZ(float z) => transform.position = transform.position with { Z = z };

    /// <summary>Runs <see cref="Init"/> unless it ran before: at creation, and at the first enabling after it.</summary>
    public void InitIfNeeded()
    {
        if (isSetup)
        {
            return;
        }

        isSetup = true;
        Init();
    }
}
