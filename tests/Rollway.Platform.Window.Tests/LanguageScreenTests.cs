using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.UI;
using Rollway.Platform.Tests.Support;
using Xunit.Abstractions;

namespace Rollway.Platform.Tests.Screens;

/// <summary>
/// Every screen of the game drawn in the real window in each of its five languages: no glyph goes missing from the
/// fonts that draw them, and every label on show fits its box as those fonts lay it out. The pictures are kept under screens/languages/
/// for a person to look at (the folder is in the test output).
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class LanguageScreenTests(ITestOutputHelper output)
{
    // Every in-process render shares one window of this size.
    private const int W = 320;
    private const int H = 480;

    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [WindowFact]
    public void Every_screen_draws_its_texts_in_each_language()
    {
        var folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens", "languages")).FullName;
        output.WriteLine($"the screens: {folder}");
        var faults = new List<string>();
        foreach (var language in UiTexts.Languages)
        {
            using var _ = LocalizationManager.Use(language);
            int warningsBefore = InProcessWindow.SharedLogLines.Count;
            InProcessWindow.Run(W, H, engine => GameSceneBuilder.Build(engine, levelLoadAsync: false), (engine, backend, scratch) =>
            {
                var game = GameManager.Instance!;
                Assert.True(TickUntil(engine, () => game.gameState == GameState.Create && !game.IsBuildingLevel && game.Restart_UI?.activeSelf == false && game.uiID == 0, 900), "the main menu should come up");
                foreach (var (name, show, hide) in Screens(game))
                {
                    show();
                    TickUntil(engine, () => game.animationUI?.isPlaying != true, 120);
                    Shoot(engine, backend, Path.Combine(folder, $"{language}-{name}.png"));
                    faults.AddRange(Overflowing(engine, game).Select(f => $"{language} {name}: {f}"));
                    hide();
                }

                return 0;
            }, contentRoot: Content);

            var glyphs = InProcessWindow.SharedLogLines.Skip(warningsBefore).Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message);
            faults.AddRange(glyphs.Select(m => $"{language}: {m}"));
        }

        Assert.True(faults.Count == 0, string.Join('\n', faults) + $"\n(see {folder})");
    }

    // The screens in turn, each with what brings it up and what puts it away again.
    private static IEnumerable<(string Name, Action Show, Action Hide)> Screens(GameManager game)
    {
        GameObject Panel(string name) => game.mainUI!.transform.parent!.Find(name)!.gameObject;
        (string, Action, Action) Overlay(string name, GameObject panel) => (name, () => panel.SetActive(true), () => panel.SetActive(false));

        yield return ("main-menu", () => { }, () => { });
        yield return Overlay("settings", game.customUI!);
        yield return Overlay("rate", game.rateUs_UI!);
        yield return Overlay("balls", game.characterSelectionUI!);
        yield return Overlay("debug", Panel("DebugUI"));
        yield return Overlay("delete-saves", Panel("DeleteSavesUI"));
        yield return Overlay("out-of-balls", game.noBallslUI!);
        yield return ("pause", () =>
        {
            game.TapToPlay();
            game.SetMenuUI(3);
        }, () => game.SetMenuUI(2));
        yield return ("skip-offer", () => game.skipLevelMenuActive = true, () => game.skipLevelMenuActive = false);
        yield return ("level-complete", () =>
        {
            game.GameComplete(0.1f);
            // Up, and its pop and coin burst over.
            var engine = GameEngine.Current!;
            TickUntil(engine, () => game.uiID == 5, 600);
            TickUntil(engine, () => false, 90);
        }, () => { });
    }

    // Labels on show whose text, as the window's fonts lay it out, does not fit its box.
    private static IEnumerable<string> Overflowing(GameEngine engine, GameManager game)
    {
        var measurer = UiSystem.Of(engine).TextMeasurer;
        var canvas = game.mainUI!.transform.parent!.gameObject;
        foreach (var label in canvas.GetComponentsInChildren<TextLabel>())
        {
            if (label.text.Length == 0)
            {
                continue;
            }

            var rect = label.rectTransform.rect;
            var lines = TextLayout.Arrange(label.text, measurer, label.resolvedFont, label.fontSize, label.lineSpacing, rect.width, rect.height, label.wrap, label.alignment);
            float widest = lines.Count == 0 ? 0f : lines.Max(l => l.Width);
            float height = label.fontSize * label.lineSpacing * (lines.Count - 1) + label.fontSize;
            if (widest > rect.width + 0.5f || height > rect.height + 0.5f)
            {
                yield return $"\"{label.text}\" ({label.gameObject.Name}) needs {widest:0} x {height:0} in a box of {rect.width:0} x {rect.height:0}";
            }
        }
    }

    private static bool TickUntil(GameEngine engine, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames && !done(); i++)
        {
            engine.Tick(1f / 60f);
        }

        return done();
    }

    private static void Shoot(GameEngine engine, RaylibBackend backend, string path)
    {
        File.Delete(path);
        backend.RequestScreenshot(path, engine.Time.frameCount + 2);
        engine.Tick(1f / 60f);
        engine.Tick(1f / 60f);
        Assert.True(File.Exists(path), "the frame should have been saved to " + path);
    }
}
