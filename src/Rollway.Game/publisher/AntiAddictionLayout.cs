/*
 * Builds the full-screen interface that holds the player back: a dark cover with a waiting line,
 * the identity form, the age notice opened from it, and an alert card. Build creates the canvas
 * first, then the layers, keeping the panels and controls in the class's fields. Refresh then
 * derives the visibility of the cover and waiting line from letThrough and the two panels, so it
 * has to run after any of these changes.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Input;
using Rollway.Engine.UI;
using static com.qev.game.UiParts;

namespace Nimbo;

public sealed partial class AntiAddictionSystem
{
    /// <summary>Above every other canvas, the desktop channel's ads included.</summary>
    public const int SortingOrder = 31000;

    public const string WaitingText = "正在连接服务器…";

    private static readonly Vector4 Night = new(0.03f, 0.04f, 0.10f, 0.96f);
    private static readonly Vector4 Card = new(0.10f, 0.13f, 0.27f, 0.98f);
    private static readonly Vector4 Green = new(0.22f, 0.74f, 0.36f, 1f);
    private static readonly Vector4 Blue = new(0.20f, 0.50f, 0.96f, 1f);
    private static readonly Vector4 Soft = new(0.85f, 0.88f, 1f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Null until Build has run, which is how Refresh knows there is nothing to update yet.
    /// </summary>
    private GameObject? cover;
    private GameObject? waiting;

    public Canvas? canvas { get; private set; }

    /// <summary>The age-notice panel opened from the form.</summary>
    public AgeTips? ageTips { get; private set; }

    /// <summary>
    /// Meant to run once: a second call would add another set of layers under this object and point
    /// the fields at the new ones only.
    /// </summary>
    private void Build()
    {
        canvas = gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        canvas.rectTransform.sizeDelta = CanvasScaling.DefaultReference;
        // The texts are Chinese whatever the device's language, so the font is chosen for them and
        // handed to each label and input field.
        var font = UiFont.ForLanguage(SystemLanguage.ChineseSimplified);

        cover = Layer("Cover", Night);
        cover.AddComponent<InputCover>().ownCanvas = canvas;
        waiting = Text(cover.transform, "Waiting", WaitingText, 46, new Vector2(0, 0), new Vector2(900, 80), font).gameObject;

        mask = BuildForm(font);
        alertmask = BuildNotice(font);
        // Only the two panels are hidden here; the cover and waiting line start visible, just as
        // Refresh leaves them while letThrough is false and no panel is open.
        mask.SetActive(false);
        alertmask.SetActive(false);
    }

    private GameObject BuildForm(UiFont font)
    {
        // Fully transparent, because Refresh keeps the dark cover up whenever this layer is shown.
        var form = Layer("Mask", new Vector4(0f, 0f, 0f, 0f));
        var card = Box(form.transform, "Card", Centre, new Vector2(0, 80), new Vector2(940, 1060), Card, 48);
        card.outlineWidth = 4;
        card.outlineColor = new Vector4(1f, 1f, 1f, 0.18f);
        Text(card.transform, "Title", "实名认证", 72, new Vector2(0, 420), new Vector2(860, 100), font);
        var note = Text(card.transform, "Note", "根据国家相关规定，游戏用户需使用有效身份证件进行实名认证。认证信息仅用于身份核验，不会保存您的身份证号和姓名。", 38, new Vector2(0, 260), new Vector2(820, 200), font);
        note.color = Soft;

        inputFieldForName = UiElement.AddInputField(card.transform, "Name", Centre, new Vector2(0, 80), new Vector2(820, 120), "请输入姓名", 46, font);
        inputFieldForName.characterLimit = 32;
        inputFieldForCode = UiElement.AddInputField(card.transform, "Code", Centre, new Vector2(0, -80), new Vector2(820, 120), "请输入身份证号", 46, font);
        inputFieldForCode.contentType = InputFieldContentType.IdentityNumber;
        // The longer of the two number lengths AgeChecker reads, 18 and 15 characters.
        inputFieldForCode.characterLimit = 18;

        btnCommit = ButtonBox(card.transform, "Commit", "提交", new Vector2(0, -270), new Vector2(560, 140), Green, font);
        var tips = ButtonBox(card.transform, "AgeTipsButton", "适龄提示", new Vector2(0, -430), new Vector2(360, 100), Blue, font);

        // The component sits on this object rather than on the panel it toggles, so closing the
        // panel does not deactivate the component with it.
        ageTips = gameObject.AddComponent<AgeTips>();
        ageTips.ageTips = BuildAgeTips(font, out var close);
        tips.onClick.AddListener(ageTips.ShowUI);
        close.onClick.AddListener(ageTips.CloseUI);
        return form;
    }

    private GameObject BuildAgeTips(UiFont font, out Button close)
    {
        var panel = Layer("AgeTips", new Vector4(0f, 0f, 0f, 0.55f));
        var card = Box(panel.transform, "Card", Centre, Vector2.Zero, new Vector2(900, 760), Card, 48);
        Text(card.transform, "Title", "适龄提示", 64, new Vector2(0, 290), new Vector2(820, 90), font);
        var body = Text(card.transform, "Text", "本游戏适合8周岁以上的用户。未成年人仅可在周五、周六、周日和法定节假日的20时至21时进行游戏。", 40, new Vector2(0, 40), new Vector2(800, 360), font);
        body.color = Soft;
        close = ButtonBox(card.transform, "Close", "关闭", new Vector2(0, -270), new Vector2(420, 120), Blue, font);
        // Hidden here because Build switches off only the form and the alert card.
        panel.SetActive(false);
        return panel;
    }

    private GameObject BuildNotice(UiFont font)
    {
        var layer = Layer("AlertMask", new Vector4(0f, 0f, 0f, 0.55f));
        var card = Box(layer.transform, "Card", Centre, Vector2.Zero, new Vector2(900, 760), Card, 48);
        card.outlineWidth = 4;
        card.outlineColor = new Vector4(1f, 1f, 1f, 0.18f);
        Text(card.transform, "Title", "提示", 64, new Vector2(0, 290), new Vector2(820, 90), font);
        // This box spans 60 ± 150, from -90 to 210, and overlaps the two minors' texts below,
        // which together span -120 to 220. Showing it along with them would print one text over
        // the other.
        alertText = Text(card.transform, "AlertText", string.Empty, 46, new Vector2(0, 60), new Vector2(800, 300), font);
        notAdultAlertText1 = Text(card.transform, "NotAdultText1", MinorHoursText1, 42, new Vector2(0, 110), new Vector2(800, 220), font);
        notAdultAlertText2 = Text(card.transform, "NotAdultText2", MinorHoursText2, 40, new Vector2(0, -60), new Vector2(800, 120), font);
        notAdultAlertText2.color = Soft;
        btnOk = ButtonBox(card.transform, "Ok", "确定", new Vector2(0, -270), new Vector2(420, 130), Green, font);
        return layer;
    }

    // The cover up while the player is held, the waiting line while neither panel shows.
    private void Refresh()
    {
        if (cover == null)
        {
            return;
        }

        // The age notice is not counted: it opens from the form, which stays active beneath it.
        bool panel = IsShown(mask) || IsShown(alertmask);
        // An open panel keeps the cover up even for a player already let through: with letThrough
        // true and the alert card open, the cover shows and the waiting line does not.
        SetShown(cover, !letThrough || panel);
        SetShown(waiting, !panel && !letThrough);
    }

    private GameObject Layer(string name, Vector4 color)
    {
        var layer = new GameObject(name);
        layer.transform.SetParent(transform, false);
        layer.AddComponent<RectTransform>().Stretch();
        layer.AddComponent<Image>().color = color;
        return layer;
    }

    private static TextLabel Text(Transform parent, string name, string text, float size, Vector2 position, Vector2 box, UiFont font)
    {
        var label = Label(parent, name, text, size, Centre, position, box);
        label.font = font;
        return label;
    }

    /// <summary>
    /// The corner radius is half the height, which gives round ends: a 560 by 140 button gets a
    /// radius of 70.
    /// </summary>
    private static Button ButtonBox(Transform parent, string name, string text, Vector2 position, Vector2 size, Vector4 color, UiFont font)
    {
        var box = Box(parent, name, Centre, position, size, color, size.Y / 2f);
        var button = box.gameObject.AddComponent<Button>();
        Text(box.transform, "Text", text, 52, Vector2.Zero, size, font);
        return button;
    }
}
