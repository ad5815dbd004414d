/*
 * Clicks into a text field in the real window, types Latin and then Chinese characters through the
 * X server, and checks both the text and the pixels. The typing scripts run on other tasks while
 * the window's thread keeps ticking the engine, since the engine takes in events only when it
 * ticks. A picture is kept after each stage and the asserts run back on the test's thread. Each
 * stage starts only if the one before it worked, and the log of stages goes into the failure
 * messages.
 */
using System.Diagnostics;
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.UI;
using Rollway.Platform.Tests.Support;

namespace Rollway.Platform.Tests.Input;

/// <summary>A text field in the real window, clicked and typed into by xdotool (Latin and Chinese characters).</summary>
public partial class WindowTests
{
    [Fact]
    public void Text_typed_into_a_clicked_field_arrives_and_is_drawn_where_it_stands()
    {
        if (Skip())
        {
            return;
        }

        var result = window.Run(() =>
        {
            var logs = new MemoryLogSink();
            using var backend = new HarnessBackend(new Logger(logs));
            using var engine = new GameEngine(new EngineOptions { Logger = new Logger(logs), Backend = backend, RethrowExceptions = true });
            backend.Ui.Attach(engine);
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var field = UiElement.AddInputField(canvas.transform, "Name", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 140), "", 80, UiFont.ForLanguage(SystemLanguage.ChineseSimplified));

            // The caret is left out of the pictures so that only the text changes them.
            field.caretColor = Vector4.Zero;
            var label = field.textComponent!;
            byte[]? frame = null;
            // Each finished frame replaces the last, so reading the variable after a stage gives
            // the picture as that stage left it.
            backend.AfterDraw = () => frame = HarnessBackend.Capture(out _, out _);
            engine.Tick(1f / 60f);

            // Window pixels (top-left origin) of the label's left edge and vertical middle; half a pixel per unit.
            Span<Vector3> c = stackalloc Vector3[4];
            label.rectTransform.GetWorldCorners(c);
            var left = new Vector2(c[0].X, WindowFixture.Height - (c[0].Y + c[1].Y) / 2);

            var steps = new List<string>();
            // Ticks until the condition holds and the script has ended, so no keystrokes of one
            // stage spill into the next. After 30 seconds it gives up and returns whatever the
            // condition says then.
            bool Until(Func<bool> done, Task<(int Code, string Output)> run, string what)
            {
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed < TimeSpan.FromSeconds(30) && !(done() && run.IsCompleted))
                {
                    engine.Tick(1f / 60f);
                }

                // Result is read only when the script has ended, as it would otherwise block the
                // window's thread.
                steps.Add($"{what}: text '{field.text}', focused {field.isFocused}, xdotool {(run.IsCompleted ? run.Result.Code + " " + run.Result.Output : "still running")}");
                return done();
            }

            var find = $"W=$(xdotool search --sync --name '^{window.Title}$' | head -1); xdotool windowfocus --sync $W; ";
            // The window is given the keyboard focus first, so that the typed keys go to it. The
            // click lands 200 pixels right of the label's left edge, inside the 450-pixel-wide
            // field.
            bool focused = Until(() => field.isFocused, Task.Run(() => XDisplay.Shell(find + $"xdotool mousemove --window $W {(int)left.X + 200} {(int)left.Y} click 1")), "click");
            var empty = frame!;
            bool latin = focused && Until(() => field.text == "abc", Task.Run(() => XDisplay.Shell("xdotool type --delay 40 'abc'")), "abc");
            var afterLatin = frame!;

            // Characters outside the keyboard map go through a spare key bound to each until it has arrived.
            bool chinese = latin;
            foreach (var (ch, expected) in new[] { ("张", "abc张"), ("三", "abc张三") })
            {
                using var key = new SpareKey(char.ConvertToUtf32(ch, 0));
                chinese = chinese && Until(() => field.text == expected, Task.Run(() => XDisplay.Shell($"xdotool key {key.KeyCode}")), ch);
            }

            // One further tick gives a picture drawn after the last character was accepted.
            engine.Tick(1f / 60f);
            var afterChinese = frame!;
            var fonts = backend.Ui.Fonts;
            // Widths are measured in canvas units and halved to get window pixels.
            float abc = fonts.MeasureWidth("abc", label.resolvedFont, label.fontSize) * 0.5f;
            float all = fonts.MeasureWidth("abc张三", label.resolvedFont, label.fontSize) * 0.5f;
            return (focused, latin, chinese, steps, empty, afterLatin, afterChinese, left, abc, all);
        });

        var steps = string.Join("\n", result.steps);
        Assert.True(result.focused, "the click should focus the field:\n" + steps);
        Assert.True(result.latin, "'abc' should arrive:\n" + steps);
        Assert.True(result.chinese, "'张三' should arrive after it:\n" + steps);

        // Bright text pixels on the dark box: none before, and then in the span each piece of text stands in.
        int x0 = (int)result.left.X, y0 = (int)result.left.Y - 25;
        // Counts bright pixels in 50 rows centred on the label's middle, between two distances
        // from its left edge. All three channels must exceed 150, so a strongly coloured pixel
        // doesn't count as text.
        int Bright(byte[] f, float from, float to) => Enumerable.Range(y0, 50).Sum(y => Enumerable.Range(x0 + (int)from, (int)(to - from)).Count(x => Rgb(f, x, y) is ( > 150, > 150, > 150)));
        Assert.Equal(0, Bright(result.empty, 0, result.all));
        Assert.True(Bright(result.afterLatin, 0, result.abc) > 40, "'abc' should be drawn at the start of the field");
        // Starting three pixels after 'abc' keeps the soft edge of the 'c' out of the span where
        // the Chinese text will stand.
        Assert.Equal(0, Bright(result.afterLatin, result.abc + 3, result.all));
        Assert.True(Bright(result.afterChinese, result.abc + 3, result.all) > 80, "'张三' should be drawn after 'abc'");
    }
}
