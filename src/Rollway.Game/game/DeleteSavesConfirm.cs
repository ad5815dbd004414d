using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;
using static com.qev.game.UiPalette;
using static com.qev.game.UiParts;

namespace com.qev.game;

/// <summary>
/// The debug menu's way to start afresh: a question over the menu, and only its confirm button deletes every saved
/// value; the game scene is then built again from the empty store.
/// </summary>
public class DeleteSavesConfirm : Behaviour
{
    private static readonly Vector4 Dim = new(0.02f, 0.03f, 0.08f, 0.75f);
    private static readonly Vector4 CardColor = new(0.10f, 0.13f, 0.27f, 0.98f);

    /// <summary>Builds the question, hidden, on <paramref name="canvas"/>, and the button that asks it on <paramref name="menu"/>.</summary>
    public static DeleteSavesConfirm Build(Transform canvas, Transform menu, Vector2 position, Vector2 size)
    {
        var panel = new GameObject("DeleteSavesUI");
        panel.transform.SetParent(canvas, false);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Image>().color = Dim;
        var confirm = panel.AddComponent<DeleteSavesConfirm>();
        var card = Box(panel.transform, "Card", Centre, Vector2.Zero, new Vector2(820, 560), CardColor, 60);
        Label(card.transform, "Text", "Delete all progress and settings?", 56, Centre, new Vector2(0, 130), new Vector2(740, 200));
        var choice = new Vector2(520, 120);
        Button(card.transform, "Delete", "DELETE", new Vector2(0, -70), choice, Red, confirm.Delete);
        Button(card.transform, "Cancel", "CANCEL", new Vector2(0, -210), choice, Grey, confirm.Cancel);
        Button(menu, "DeleteSaves", "DELETE SAVES", position, size, Red, confirm.Ask);
        panel.SetActive(false);
        return confirm;
    }

    public void Ask() => gameObject.SetActive(true);

    public void Cancel() => gameObject.SetActive(false);

    /// <summary>Deletes every saved value and builds the scene again, so nothing still held in memory is saved back.</summary>
    public void Delete()
    {
        if (!gameObject.activeSelf)
        {
            return;
        }

        gameObject.SetActive(false);
        if (AppVersionManager.Instance is { } version)
        {
            version.PreferencesDeleteAll();
        }
        else
        {
            Engine.Prefs.DeleteAll();
            Engine.Prefs.Save();
        }

        if (Engine.Scenes.ActiveSceneName is { } scene)
        {
            Engine.Scenes.LoadScene(scene);
        }
    }

    private static Button Button(Transform parent, string name, string text, Vector2 position, Vector2 size, Vector4 color, Action onClick)
    {
        var image = Box(parent, name, Centre, position, size, color, MathF.Min(size.Y / 2f, 60f));
        var button = image.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        Label(image.transform, "Text", text, MathF.Min(50f, size.Y * 0.42f), Centre, Vector2.Zero, size - new Vector2(20, 10));
        return button;
    }
}
