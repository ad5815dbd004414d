/*
 * Checks pointer input, text drawing and UI shapes in a real window by sending it X events and
 * reading back its pixels. Each test first asks Skip, then hands its work to the window's thread
 * through window.Run, where a HarnessBackend and an engine are made, ticked and disposed. The work
 * returns plain data such as recorded input or captured frames, and most checks run on that
 * afterwards. The window is shared through the fixture, so a test must leave behind no engine or
 * font of its own. The helpers at the end read pixels from a capture and compare two drawings.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Input;
using Rollway.Engine.UI;
using Rollway.Platform.Tests.Text;
using Rollway.Platform.Text;
using Rollway.Testing;
using Xunit.Abstractions;
using Image = Rollway.Engine.UI.Image;

namespace Rollway.Platform.Tests.Input;

/// <summary>
/// Tests on a real window under X (a private Xvfb when no display is set): pointer input driven by xdotool, and
/// UI pixels read back from the frame. Without an X server they report why and do not run.
/// </summary>
[Collection(WindowCollection.Name)]
public partial class WindowTests(WindowFixture window, ITestOutputHelper output) : IClassFixture<WindowFixture>
{
    /// <summary>
    /// Returns true after writing the reason, and the test must then return by itself. Such a test
    /// is counted as passed, so only its output tells that it didn't run.
    /// </summary>
    private bool Skip()
    {
        if (window.Display.Available)
        {
            return false;
        }

        output.WriteLine("SKIPPED (no window): " + window.Display.Reason);
        return true;
    }

    [Fact]
    public void A_real_drag_and_a_quick_click_reach_the_engine_with_all_three_pointer_phases()
    {
        if (Skip())
        {
            return;
        }

        // A drag held across many frames, then a click whose press and release are sent back to back.
        var script = $"W=$(xdotool search --sync --name '^{window.Title}$' | head -1); "
            + "xdotool mousemove --window $W 100 200; sleep 0.2; xdotool mousedown 1; "
            + "for i in $(seq 1 10); do xdotool mousemove --window $W $((100+i*20)) $((200-i*10)); sleep 0.03; done; "
            + "xdotool mouseup 1; sleep 0.3; xdotool mousemove --window $W 50 900 click 1; sleep 0.3";

        var (frames, latching, xdo) = window.Run(() =>
        {
            var logs = new MemoryLogSink();
            using var backend = new HarnessBackend(new Logger(logs));
            using var engine = new GameEngine(new EngineOptions { Logger = new Logger(logs), Backend = backend, RethrowExceptions = true });
            var seen = new List<(bool Down, bool Held, bool Up, Vector2 At)>();
            var probe = new GameObject("Probe").AddComponent<ActionBehaviour>();
            // Samples the input state once per frame, as game code would see it; an index in this
            // list is therefore a frame number.
            probe.onUpdate = () =>
            {
                var s = InputState.Of(engine);
                seen.Add((s.GetMouseButtonDown(0), s.GetMouseButton(0), s.GetMouseButtonUp(0), s.pointerPosition));
            };

            // The script runs on another task because this thread must go on ticking for the
            // events to be read.
            var run = Task.Run(() => XDisplay.Shell(script));
            var clock = Stopwatch.StartNew();
            int tail = 0;
            // Twenty more frames run after the script ends so that late events are still picked
            // up. If the time limit comes first, reading run.Result below waits for the script.
            while (clock.Elapsed < TimeSpan.FromSeconds(25) && tail < 20)
            {
                engine.Tick(1f / 60f);
                if (run.IsCompleted)
                {
                    tail++;
                }
            }

            return (seen, backend.Input.LatchesShortClicks, run.Result);
        });

        Assert.True(xdo.Code == 0, xdo.Output);
        Assert.True(latching, "the mouse-button hook was not installed");
        // Each press or release keeps its frame index, which the checks on holding and on the
        // click's timing need.
        var downs = frames.Select((f, i) => (f, i)).Where(x => x.f.Down).ToList();
        var ups = frames.Select((f, i) => (f, i)).Where(x => x.f.Up).ToList();
        Assert.Equal(2, downs.Count);
        Assert.Equal(2, ups.Count);

        // Window y 200 is 760 from the bottom of the 960-pixel window.
        UiNear(new Vector2(100, 760), downs[0].f.At, 2f);
        // The last drag step is i = 10, at window x 100 + 200 = 300 and y 200 - 100 = 100, which
        // is 860 from the bottom.
        UiNear(new Vector2(300, 860), ups[0].f.At, 2f);
        // The frames from the press up to but not including the release: a press in frame 12 and a
        // release in frame 40 give frames 12 to 39.
        var held = frames.Skip(downs[0].i).Take(ups[0].i - downs[0].i).ToList();
        Assert.All(held, f => Assert.True(f.Held));
        // Several distinct positions show that the drag was seen on its way and not just at its
        // ends, and the next check that it didn't jump back.
        Assert.True(held.Select(f => f.At.X).Distinct().Count() >= 3, "the drag's positions did not follow the pointer");
        Assert.True(held.Zip(held.Skip(1)).All(p => p.Second.At.X >= p.First.At.X));

        // The quick click: a press in one frame, the release in the next.
        UiNear(new Vector2(50, 60), downs[1].f.At, 2f);
        Assert.Equal(downs[1].i + 1, ups[1].i);
    }

    [Fact]
    public void Labels_in_all_five_languages_draw_every_glyph_as_their_font_does()
    {
        if (Skip())
        {
            return;
        }

        // The side of a glyph's square in window pixels. Eleven of them take 528 of the 540 pixels
        // across, and the window's height has room for 20 rows.
        const int cell = 48;
        var cells = new List<(SystemLanguage Language, string Text)>();
        foreach (var row in LanguageSamples.All)
        {
            var language = (SystemLanguage)row[0];
            // Spaces are dropped because they would draw blank. Repeats are removed only within a
            // row of samples, as the same character may come from another font in another
            // language.
            foreach (var r in ((string)row[1]).EnumerateRunes().Where(r => r.Value > 0x20).Distinct())
            {
                cells.Add((language, r.ToString()));
            }
        }

        var (ours, reference, faces) = window.Run(() =>
        {
            var logs = new MemoryLogSink();
            using var backend = new HarnessBackend(new Logger(logs));
            using var engine = new GameEngine(new EngineOptions { Logger = new Logger(logs), Backend = backend, RethrowExceptions = true });
            backend.Ui.Attach(engine);
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            for (int i = 0; i < cells.Count; i++)
            {
                var go = new GameObject(cells[i].Text);
                go.transform.SetParent(canvas.transform, false);
                var label = go.AddComponent<TextLabel>();
                var rt = label.rectTransform;
                // Anchoring and pivoting at the top left makes the position a plain offset from
                // that corner, with y negative downwards.
                rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
                rt.sizeDelta = new Vector2(cell * 2, cell * 2);
                // Positions are in canvas units, two per pixel. Cell 24 is in column 2 and row 2,
                // so it stands at (192, -192) units, or pixel (96, 96).
                rt.anchoredPosition = new Vector2(i % 11 * cell * 2, -(i / 11) * cell * 2);
                label.text = cells[i].Text;
                label.font = UiFont.ForLanguage(cells[i].Language);
                // 64 units are 32 pixels, the size the reference is drawn at below.
                label.fontSize = 64;
                label.alignment = TextAnchor.UpperLeft;
                label.wrap = false;
            }

            byte[] a = [], b = [];
            backend.AfterDraw = () => a = HarnessBackend.Capture(out _, out _);
            // Both ticks write to the same variable, so the second frame is the one compared.
            engine.Tick(1f / 60f);
            engine.Tick(1f / 60f);

            // The reference: each character drawn by raylib alone, from the face our fonts chose for it.
            var faces = cells.Select(c => backend.Ui.Fonts.FaceFor(UiFont.ForLanguage(c.Language), char.ConvertToUtf32(c.Text, 0))).ToList();
            var refFonts = new List<Font>();
            for (int i = 0; i < cells.Count; i++)
            {
                var face = faces[i]!.Value;
                // A font file can hold several faces, so the chosen one is taken out by its index
                // before raylib loads it.
                var bytes = SfntFile.ExtractFace(File.ReadAllBytes(face.Path), face.Index);
                // With printable ASCII beside it, as raylib sizes a one-glyph atlas too small for a tall glyph.
                int[] cps = [.. Enumerable.Range(0x20, 0x5F).Append(char.ConvertToUtf32(cells[i].Text, 0)).Distinct()];
                var f = Raylib.LoadFontFromMemory(SfntFile.IsCff(bytes) ? ".otf" : ".ttf", bytes, 64, cps, cps.Length);
                // The glyphs are rasterised at 64 pixels and drawn at 32, so mipmaps and trilinear
                // filtering are needed for smooth shrinking.
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                refFonts.Add(f);
            }

            // With the UI off, the next frame holds only the reference, laid out in the same grid
            // of cells.
            backend.DrawUi = false;
            backend.CustomDraw = () =>
            {
                for (int i = 0; i < cells.Count; i++)
                {
                    Raylib.DrawTextEx(refFonts[i], cells[i].Text, new Vector2(i % 11 * cell, i / 11 * cell), 32, 0, Color.White);
                }
            };
            // The capture now goes to the second array, leaving the labels' picture untouched.
            backend.AfterDraw = () => b = HarnessBackend.Capture(out _, out _);
            engine.Tick(1f / 60f);
            // The fonts must be unloaded here, after their last drawing and on the thread that
            // owns the GL context.
            foreach (var f in refFonts)
            {
                Raylib.UnloadFont(f);
            }

            // A failure inside the job is carried back by Run and thrown on the test's thread.
            Assert.DoesNotContain(logs.Messages(LogLevel.Warning), m => m.StartsWith("Text:", StringComparison.Ordinal));
            return (a, b, faces);
        });

        for (int i = 0; i < cells.Count; i++)
        {
            var x = Cell(ours, i % 11 * cell, i / 11 * cell, cell);
            var y = Cell(reference, i % 11 * cell, i / 11 * cell, cell);
            string what = $"'{cells[i].Text}' ({cells[i].Language}, {faces[i]})";
            // At least seven pixels must be brighter than 80, which tells a missing glyph apart
            // from one that merely looks different.
            Assert.True(x.Count(v => v > 80) > 6, $"{what} drew blank");
            // Correlation compares the pattern of light and dark, so a small difference in overall
            // brightness doesn't fail a glyph, while another shape or a shifted one lowers the
            // figure.
            Assert.True(Correlation(x, y) > 0.8, $"{what} differs from the font's own drawing (correlation {Correlation(x, y):F2})");
        }
    }

    [Fact]
    public void Fills_rounded_corners_and_tints_land_on_the_right_pixels()
    {
        if (Skip())
        {
            return;
        }

        var frame = window.Run(() =>
        {
            var logs = new MemoryLogSink();
            using var backend = new HarnessBackend(new Logger(logs));
            using var engine = new GameEngine(new EngineOptions { Logger = new Logger(logs), Backend = backend, RethrowExceptions = true });
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            // Positions and sizes are in canvas units from the canvas centre, with y upwards, so
            // (0, 600) lies 300 pixels above the middle of the window.
            Image Make(string name, Vector2 centre, Vector2 size, Vector4 colour)
            {
                var go = new GameObject(name);
                go.transform.SetParent(canvas.transform, false);
                var img = go.AddComponent<Image>();
                img.rectTransform.sizeDelta = size;
                img.rectTransform.anchoredPosition = centre;
                img.color = colour;
                return img;
            }

            var red = new Vector4(1, 0, 0, 1);
            var bar = Make("Bar", new Vector2(0, 600), new Vector2(800, 100), red);
            bar.type = ImageType.Filled;
            // The bar is 400 pixels wide, from x 70 to 470. Half filled it ends at 270, so the
            // probe at 170 is red and the one at 370 black.
            bar.fillAmount = 0.5f;
            var dial = Make("Dial", new Vector2(0, 0), new Vector2(400, 400), red);
            dial.type = ImageType.Filled;
            dial.fillMethod = FillMethod.Radial360;
            dial.fillOrigin = 2;
            // A quarter of the dial is filled, and the probes below expect it in the upper right:
            // red there, black in the upper left and lower right.
            dial.fillAmount = 0.25f;
            var round = Make("Round", new Vector2(0, -600), new Vector2(400, 400), new Vector4(0, 0, 1, 1));
            // 150 units are 75 pixels. The probe 97 pixels left of and above the centre is about
            // 102 from the corner's circle centre, so it stays black, while the one 97 pixels
            // straight left is inside.
            round.cornerRadius = 150;
            var tilted = Make("Tilted", new Vector2(0, -300), new Vector2(600, 40), new Vector4(0, 1, 0, 1));
            // A quarter turn makes the wide bar 20 pixels wide and 300 high, so a point 120 pixels
            // above its centre is green and one 120 pixels to the right is not.
            tilted.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

            byte[] a = [];
            var overlay = new GameObject("Overlay").AddComponent<ActionBehaviour>();
            // The label is issued again in each update, since an immediate-mode call lasts for one
            // frame only.
            overlay.onUpdate = () => UiSystem.Of(engine).Label(20, 20, 300, 70, "FPS: 60", new GuiStyle { fontSize = 28, textColor = new Vector4(1, 1, 0, 1) });
            backend.AfterDraw = () => a = HarnessBackend.Capture(out _, out _);
            engine.Tick(1f / 60f);
            engine.Tick(1f / 60f);
            return a;
        });

        // Canvas centre is window (270, 480), half a pixel per unit; window y grows downwards.
        Assert.Equal((255, 0, 0), Rgb(frame, 270 - 100, 480 - 300));
        Assert.Equal((0, 0, 0), Rgb(frame, 270 + 100, 480 - 300));
        Assert.Equal((255, 0, 0), Rgb(frame, 270 + 50, 480 - 50));
        Assert.Equal((0, 0, 0), Rgb(frame, 270 - 50, 480 - 50));
        Assert.Equal((0, 0, 0), Rgb(frame, 270 + 50, 480 + 50));
        Assert.Equal((0, 0, 255), Rgb(frame, 270, 480 + 300));
        Assert.Equal((0, 0, 0), Rgb(frame, 270 - 97, 480 + 300 - 97));
        Assert.Equal((0, 0, 255), Rgb(frame, 270 - 97, 480 + 300));
        Assert.Equal((0, 255, 0), Rgb(frame, 270, 480 + 150 - 120));
        Assert.Equal((0, 0, 0), Rgb(frame, 270 + 120, 480 + 150));

        // The immediate-mode overlay: yellow text inside its rectangle at the top-left, nothing below it.
        int Yellow(int x0, int y0, int w, int h) => Enumerable.Range(y0, h).Sum(y => Enumerable.Range(x0, w).Count(x => Rgb(frame, x, y) is ( > 200, > 200, < 60)));
        Assert.True(Yellow(20, 20, 300, 40) > 50, "the overlay label was not drawn");
        Assert.Equal(0, Yellow(20, 70, 300, 40));
    }

    private static void UiNear(Vector2 expected, Vector2 actual, float tolerance)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"Expected about {expected}, got {actual}.");

    /// <summary>
    /// Pixels are stored row by row from the top, four bytes each, and alpha is ignored. Pixel
    /// (170, 180) starts at (180 × 540 + 170) × 4 = 389480.
    /// </summary>
    private static (int, int, int) Rgb(byte[] rgba, int x, int y)
    {
        int i = (y * WindowFixture.Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>
    /// Copies a square of the frame as one brightness per pixel, taking the strongest channel. The
    /// square must lie within the window's width, as an x beyond it would read from the next row.
    /// </summary>
    private static double[] Cell(byte[] rgba, int x0, int y0, int size)
    {
        var v = new double[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = ((y0 + y) * WindowFixture.Width + x0 + x) * 4;
                v[y * size + x] = Math.Max(rgba[i], Math.Max(rgba[i + 1], rgba[i + 2]));
            }
        }

        return v;
    }

    /// <summary>
    /// Gives the Pearson correlation, from -1 to 1, of two arrays of equal length. {0, 100} and {0,
    /// 50} give 2500 / √(5000 × 1250) = 1, as only the scale differs.
    /// </summary>
    private static double Correlation(double[] a, double[] b)
    {
        double ma = a.Average(), mb = b.Average(), num = 0, da = 0, db = 0;
        for (int i = 0; i < a.Length; i++)
        {
            num += (a[i] - ma) * (b[i] - mb);
            da += (a[i] - ma) * (a[i] - ma);
            db += (b[i] - mb) * (b[i] - mb);
        }

        // A flat array has no variance and would cause a division by zero, so a blank cell scores
        // 0 and fails the comparison.
        return da <= 0 || db <= 0 ? 0 : num / Math.Sqrt(da * db);
    }
}
