/*
 * Builds a demonstration canvas in one call and hands back an object whose properties point at the
 * pieces callers need. Build creates a root object, hangs the widgets on it through the Box and
 * Label helpers, attaches the listeners and animation clips, and activates the root last. After
 * that, control runs through callbacks: a click rewrites the button's text, a slider change writes
 * the engine-wide volume, and the end of the entrance clip starts the idle one. Clips find their
 * targets by object name, so the names given during construction and the clip paths must agree.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Audio;
using Rollway.Engine.UI;

namespace Rollway.Platform.UI;

/// <summary>
/// The UI half of the showcase scene: a rounded translucent panel that slides in, a title with a shadow, one label
/// per language (each with its language's font and an outline), a fill bar and a radial dial that animate, a button
/// that clicks with a sound and counts, a slider that sets the master volume, and two text fields (a name in any
/// script, and an identity number of 18 digits or X) to type into. Built from engine objects only,
/// so it runs headless too; the window tests and the executable's showcase use it.
/// </summary>
public sealed class ShowcaseUi
{
    /// <summary>
    /// Array order is row order on the panel: Build places entry i 120 units below entry i - 1. The
    /// language also picks the font and the object's name, as in "Label_English".
    /// </summary>
    public static readonly (SystemLanguage Language, string Text)[] Greetings =
    [
        (SystemLanguage.English, "Level 12 — Tap to play"),
        (SystemLanguage.Turkish, "Bölüm 12 — Oynamak için dokun: İğŞı"),
        (SystemLanguage.Russian, "Уровень 12 — Нажми, чтобы играть"),
        (SystemLanguage.ChineseSimplified, "关卡 12 · 点击开始 · 网络连接失败，请检查网络～"),
        (SystemLanguage.ChineseTraditional, "關卡 12 · 點擊開始 · 獎勵關卡 已收集"),
    ];

    /// <summary>
    /// Raised only by the button's listener, so the count belongs to this instance and starts at
    /// zero with each Build.
    /// </summary>
    private int clicks;

    /// <summary>
    /// Private so that Build is the way in; it fills every property declared with null! before it
    /// returns, which is what makes those declarations hold for callers.
    /// </summary>
    private ShowcaseUi()
    {
    }

    public Canvas Canvas { get; private set; } = null!;

    public Image Panel { get; private set; } = null!;

    public IReadOnlyList<TextLabel> Labels { get; private set; } = [];

    public Image Bar { get; private set; } = null!;

    public Image Dial { get; private set; } = null!;

    public Button Button { get; private set; } = null!;

    public TextLabel ButtonLabel { get; private set; } = null!;

    public Slider Volume { get; private set; } = null!;

    public UiAnimator Animator { get; private set; } = null!;

    /// <summary>Takes any text, Chinese from the system's input method included.</summary>
    public InputField NameField { get; private set; } = null!;

    /// <summary>Takes 18 digits or X.</summary>
    public InputField IdField { get; private set; } = null!;

    /// <summary>Builds the showcase UI in the current engine's scene.</summary>
    public static ShowcaseUi Build()
    {
        var ui = new ShowcaseUi();
        // Created inactive and switched on at the end, so nothing under it goes live while fonts,
        // listeners, clips or the default clip are still missing.
        var root = new GameObject("ShowcaseCanvas", active: false);
        ui.Canvas = root.AddComponent<Canvas>();
        ui.Canvas.sortingOrder = 10;

        ui.Panel = Box(root.transform, "Panel", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1000, 1080), new Vector4(0.08f, 0.12f, 0.3f, 0.72f));
        // With anchor and pivot both at the top centre, the Y position is the offset of the
        // panel's top edge from the canvas top: -60 leaves a gap of 60. SlideIn relies on this.
        ui.Panel.rectTransform.pivot = new Vector2(0.5f, 1f);
        ui.Panel.cornerRadius = 48;
        ui.Panel.outlineWidth = 6;
        ui.Panel.outlineColor = new Vector4(1f, 1f, 1f, 0.85f);

        var title = Label(ui.Panel.transform, "Title", "Rollway", 96, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(900, 120));
        title.effect = TextEffect.Shadow;
        title.effectColor = new Vector4(0, 0, 0, 0.6f);
        title.effectDistance = new Vector2(4, -4);
        title.color = new Vector4(1f, 0.85f, 0.25f, 1f);

        var labels = new List<TextLabel>();
        for (int i = 0; i < Greetings.Length; i++)
        {
            var (language, text) = Greetings[i];
            // Rows start at -200 and step by 120, so five entries sit at -200, -320, -440, -560
            // and -680. Each box is 110 high, leaving 10 between rows.
            var l = Label(ui.Panel.transform, "Label_" + language, text, 52, new Vector2(0.5f, 1f), new Vector2(0, -200 - i * 120), new Vector2(900, 110));
            l.font = UiFont.ForLanguage(language);
            l.effect = TextEffect.Outline;
            l.effectColor = new Vector4(0.02f, 0.03f, 0.1f, 0.9f);
            l.effectDistance = new Vector2(2.5f, 2.5f);
            labels.Add(l);
        }

        ui.Labels = labels;

        var track = Box(ui.Panel.transform, "BarTrack", new Vector2(0.5f, 0f), new Vector2(-90, 150), new Vector2(700, 56), new Vector4(0, 0, 0, 0.45f));
        // Half of the 56 height, which rounds the ends fully; the bar inside has the same size and
        // radius so that it matches its track.
        track.cornerRadius = 28;
        ui.Bar = Box(track.transform, "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 56), new Vector4(0.3f, 0.9f, 0.4f, 1f));
        ui.Bar.cornerRadius = 28;
        ui.Bar.type = ImageType.Filled;
        ui.Bar.fillMethod = FillMethod.Horizontal;
        ui.Bar.fillAmount = 0.6f;

        ui.Dial = Box(ui.Panel.transform, "Dial", new Vector2(0.5f, 0f), new Vector2(380, 150), new Vector2(120, 120), new Vector4(1f, 0.55f, 0.1f, 1f));
        ui.Dial.type = ImageType.Filled;
        ui.Dial.fillMethod = FillMethod.Radial360;
        ui.Dial.fillOrigin = 2;

        // Parented to the root, not the panel, so it neither slides nor fades with SlideIn; the
        // same goes for the slider and the text fields.
        var buttonImage = Box(root.transform, "PlayButton", new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(560, 170), new Vector4(0.95f, 0.35f, 0.3f, 1f));
        buttonImage.cornerRadius = 85;
        ui.Button = buttonImage.gameObject.AddComponent<Button>();
        ui.ButtonLabel = Label(buttonImage.transform, "Text", "PLAY", 80, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 160));
        // Replaces the top-centre pivot set by Label; with a centre anchor and zero offset, that
        // pivot would hang the text from the button's middle downwards.
        ui.ButtonLabel.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        // The text covers nearly the whole button, so it is taken out of pointer hits and leaves
        // them to the image that carries the Button.
        ui.ButtonLabel.raycastTarget = false;
        // The increment comes before the text is built, so the first click shows "PLAY × 1".
        ui.Button.onClick.AddListener(() => ui.ButtonLabel.text = "PLAY × " + ++ui.clicks);

        var sliderImage = Box(root.transform, "Volume", new Vector2(0.5f, 0f), new Vector2(0, 220), new Vector2(700, 40), new Vector4(1, 1, 1, 0.3f));
        sliderImage.cornerRadius = 20;
        ui.Volume = sliderImage.gameObject.AddComponent<Slider>();
        var fill = Box(sliderImage.transform, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector4(1, 1, 1, 0.9f));
        fill.cornerRadius = 20;
        fill.raycastTarget = false;
        fill.rectTransform.pivot = Vector2.Zero;
        ui.Volume.fillRect = fill.rectTransform;
        ui.Volume.onValueChanged.AddListener(v => AudioListener.volume = v);
        // Sets the slider to full without running the listener above, so building the UI leaves
        // the current master volume untouched.
        ui.Volume.SetValueWithoutNotify(1f);

        ui.NameField = UiElement.AddInputField(root.transform, "NameField", new Vector2(0.5f, 0f), new Vector2(-290, 650), new Vector2(400, 110), "姓名 Name", 44, UiFont.ForLanguage(SystemLanguage.ChineseSimplified));
        ui.IdField = UiElement.AddInputField(root.transform, "IdField", new Vector2(0.5f, 0f), new Vector2(230, 650), new Vector2(560, 110), "身份证号 ID number", 44, UiFont.ForLanguage(SystemLanguage.ChineseSimplified));
        ui.IdField.contentType = InputFieldContentType.IdentityNumber;
        ui.IdField.characterLimit = 18;

        ui.Animator = root.AddComponent<UiAnimator>();
        // Paths start below the root, which holds the animator. The panel's top edge travels from
        // 900 above the canvas top to -60, the position it was built with. Being 1080 high, it
        // still reaches 180 into the canvas at the start, where its alpha is 0.
        ui.Animator.AddClip(new UiAnimationClip("SlideIn")
            .Add("Panel", UiAnimatedProperty.PositionY, KeyframeCurve.EaseInOut(0f, 900f, 0.6f, -60f))
            .Add("Panel", UiAnimatedProperty.Alpha, KeyframeCurve.Linear(0f, 0f, 0.4f, 1f)));
        // Each curve lasts 2 seconds and ping-pong plays it back again, so values return without a
        // jump. Renaming or reparenting the bar, track, dial or button means changing these paths
        // too.
        ui.Animator.AddClip(new UiAnimationClip("Idle", UiWrapMode.PingPong)
            .Add("Panel/BarTrack/Bar", UiAnimatedProperty.FillAmount, KeyframeCurve.EaseInOut(0f, 0.1f, 2f, 1f))
            .Add("Panel/Dial", UiAnimatedProperty.FillAmount, KeyframeCurve.Linear(0f, 0f, 2f, 1f))
            .Add("PlayButton", UiAnimatedProperty.ScaleX, KeyframeCurve.EaseInOut(0f, 1f, 2f, 1.06f))
            .Add("PlayButton", UiAnimatedProperty.ScaleY, KeyframeCurve.EaseInOut(0f, 1f, 2f, 1.06f)));
        // Chains the entrance into the idle loop; the name test keeps any other clip's end from
        // restarting Idle.
        ui.Animator.Finished += name =>
        {
            if (name == "SlideIn")
            {
                ui.Animator.Play("Idle");
            }
        };
        ui.Panel.gameObject.AddComponent<CanvasGroup>();
        ui.Animator.defaultClip = "SlideIn";

        root.SetActive(true);
        return ui;
    }

    private static Image Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color)
    {
        var image = UiElement.Add<Image>(parent, name, anchor, position, size);
        image.color = color;
        return image;
    }

    /// <summary>
    /// Pivots the label at its top centre, so position places the top edge of the box and the text
    /// area extends downwards from it.
    /// </summary>
    private static TextLabel Label(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var label = UiElement.Add<TextLabel>(parent, name, anchor, position, box);
        label.rectTransform.pivot = new Vector2(0.5f, 1f);
        label.text = text;
        label.fontSize = size;
        label.color = Vector4.One;
        return label;
    }
}
