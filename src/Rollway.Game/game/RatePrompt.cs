using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;
using static com.qev.game.UiPalette;
using static com.qev.game.UiParts;

namespace com.qev.game;

/// <summary>
/// The rate prompt: five stars to pick a rating from, a button that sends it and one that asks again later. A
/// rating is given once (<see cref="RateUsManager.RateApp"/>); five stars go on to the store page where there is one.
/// </summary>
public class RatePrompt : Behaviour
{
    private static readonly Vector4 Unlit = new(1f, 1f, 1f, 0.25f);

    public GameManager? game;

    /// <summary>The star buttons, one star to five.</summary>
    public List<Button> stars = [];

    public Button? rateButton;

    /// <summary>The stars picked so far; 0 while none.</summary>
    public int chosen;

    /// <summary>Builds the prompt, hidden, on <paramref name="canvas"/>.</summary>
    public static GameObject Build(Transform canvas, GameManager game, Sprite star)
    {
        var panel = new GameObject("RateUsUI");
        panel.transform.SetParent(canvas, false);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Image>().color = Dim;
        var card = Box(panel.transform, "Card", Centre, Vector2.Zero, new Vector2(860, 860), Card, 60);
        card.outlineWidth = 6;
        card.outlineColor = new Vector4(1, 1, 1, 0.25f);

        var prompt = panel.AddComponent<RatePrompt>();
        prompt.game = game;
        Label(card.transform, "Title", "ENJOYING THE RIDE?", 70, Top, new Vector2(0, -70), new Vector2(800, 120)).color = Gold;
        Label(card.transform, "Text", "How many stars do we get?", 46, Top, new Vector2(0, -180), new Vector2(760, 90));
        var row = UiElement.Add<RectTransform>(card.transform, "Stars", Centre, new Vector2(0, 90), new Vector2(760, 140));
        for (int i = 0; i < 5; i++)
        {
            int count = i + 1;
            var image = Box(row.transform, "Star_" + count, Centre, new Vector2((i - 2) * 145, 0), new Vector2(130, 130), Unlit, 0);
            image.sprite = star;
            var button = image.gameObject.AddComponent<Button>();
            button.tintTarget = false;
            button.onClick.AddListener(() => prompt.Choose(count));
            prompt.stars.Add(button);
        }

        prompt.rateButton = TextButton(card.transform, "Rate", "RATE", new Vector2(0, -110), new Vector2(620, 150), Green, prompt.Send);
        prompt.rateButton.interactable = false;
        TextButton(card.transform, "Later", "LATER", new Vector2(0, -290), new Vector2(520, 120), Grey, prompt.Later);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Lights the first <paramref name="count"/> stars.</summary>
    public void Choose(int count)
    {
        chosen = Math.Clamp(count, 1, stars.Count);
        for (int i = 0; i < stars.Count; i++)
        {
            if (stars[i].GetComponent<Image>() is { } image)
            {
                image.color = i < chosen ? Gold : Unlit;
            }
        }

        if (rateButton != null)
        {
            rateButton.interactable = true;
        }
    }

    /// <summary>Sends the picked rating and closes; five stars go on to the store page.</summary>
    public void Send()
    {
        if (chosen == 0 || RateUsManager.Instance is not { } rate)
        {
            return;
        }

        bool first = rate.rateUs == 0;
        rate.RateApp(chosen);
        if (first && chosen == 5 && AppInfo.Instance is { } app)
        {
            app.RateApp();
        }

        Close();
    }

    public void Later() => Close();

    // Each showing starts with no star picked.
    protected override void OnEnable() => Reset();

    private void Reset()
    {
        chosen = 0;
        foreach (var star in stars)
        {
            if (star.GetComponent<Image>() is { } image)
            {
                image.color = Unlit;
            }
        }

        if (rateButton != null)
        {
            rateButton.interactable = false;
        }
    }

    private void Close()
    {
        if (game != null)
        {
            game.RateUsMenu(false);
        }
        else
        {
            gameObject.SetActive(false);
        }
    }

    private static Button TextButton(Transform parent, string name, string text, Vector2 position, Vector2 size, Vector4 color, Action onClick)
    {
        var image = Box(parent, name, Centre, position, size, color, MathF.Min(size.Y / 2f, 60f));
        var button = image.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        Label(image.transform, "Text", text, MathF.Min(64f, size.Y * 0.42f), Centre, Vector2.Zero, size - new Vector2(20, 10));
        return button;
    }
}
