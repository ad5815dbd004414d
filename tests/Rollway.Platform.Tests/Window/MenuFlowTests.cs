using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Rollway.Platform.Tests.Support;
using Xunit.Abstractions;

namespace Rollway.Platform.Tests.Window;

/// <summary>
/// The game played through its screens in the real window with the real mouse, from a fresh start: the main menu, a
/// tap into play, the pause menu and back, a drag to the finish, the level-complete panel with its coins flying into
/// the counter, and on to the next level's main menu. The run plays a short straight level of its own, so that a
/// plain upward drag rolls the ball into the finish. The window is read from the X server at the moments the test
/// chooses; the pictures it judges are kept for a person to look at (their paths are in the test output).
/// </summary>
public sealed class MenuFlowTests : IDisposable
{
    /// <summary>
    /// The level file the run's catalogue plays: a number the shipped catalogue does not use, so that a catalogue left
    /// unread shows as a level whose finish a straight drag never reaches.
    /// </summary>
    private const string LevelNumber = "7";

    // The screens' colours, from GameUiBuilder's palette; the screens are drawn unlit, so they reach the window as they are.
    private static readonly Vector3 Orange = new(0.98f, 0.52f, 0.16f);
    private static readonly Vector3 Green = new(0.22f, 0.74f, 0.36f);
    private static readonly Vector3 Gold = new(1f, 0.80f, 0.20f);
    private static readonly Vector3 Blue = new(0.20f, 0.50f, 0.96f);
    private static readonly Vector3 Card = new(0.10f, 0.13f, 0.27f);

    private readonly ITestOutputHelper output;
    private readonly string folder = Directory.CreateTempSubdirectory("rollway-menus-").FullName;
    private readonly string shots;
    private readonly string keptShots = Path.Combine(AppContext.BaseDirectory, "screens", "menu-flow");
    private GameRun.Running? game;
    private WindowGrabber? grabber;
    private ulong window;
    private string windowId = "";
    private bool passed;

    public MenuFlowTests(ITestOutputHelper output)
    {
        this.output = output;
        shots = Directory.CreateDirectory(Path.Combine(folder, "screens")).FullName;
    }

    public void Dispose()
    {
        game?.Stop();
        grabber?.Dispose();

        // A failed run keeps its folder (the game's log, preferences and content) for a look at what went wrong.
        if (!passed)
        {
            output.WriteLine($"the run's files are kept in {folder}");
            return;
        }

        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact(Tools = "xdotool")]
    public void Menus_play_pause_finish_and_next_level_with_the_real_mouse()
    {
        // The last run's pictures go, so that none is mistaken for this run's; one still open elsewhere may stay.
        foreach (var old in Directory.CreateDirectory(keptShots).EnumerateFiles("*.png"))
        {
            try
            {
                old.Delete();
            }
            catch (IOException)
            {
            }
        }

        var content = WriteContent();
        game = GameRun.Launch(XServer.Display, folder, "--content", content);
        Assert.True(XTool.Xdotool($"search --sync --pid {game.Pid}", out var ids, 60), "the game window should appear:\n" + game.OutputSoFar);
        windowId = ids.Trim().Split('\n')[0];
        window = ulong.Parse(windowId, CultureInfo.InvariantCulture);
        grabber = WindowGrabber.Open(XServer.Display!);

        // The main menu of the first level: its title with the number 1, the first progress dot current, the tap prompt.
        var menu = WaitFor("the main menu of level 1 over its built level", s => MainMenuOf(s, 1) && RoadShows(s, 1), 60);
        // The start-up screen takes no taps while it fades out over the menu.
        Assert.True(game.WaitForOutput(com.qev.game.LoadingScreenBarSystem.ClosedMessage, TimeSpan.FromSeconds(60)), $"the start-up screen should fade into the game:\n{game.OutputSoFar}");
        Keep(menu, "1-main-menu");

        // A tap on the road starts play: the menu gives way to the game bar with its five lives.
        Click(Layout.PlayTap);
        var play = WaitFor("play with the game bar", InPlay, 15);
        Keep(play, "2-play");
        Assert.True(Ink(play, Layout.CoinText, Gold) > 20, "the coin counter should show the wallet's 0 during play");

        // A short drag sets the ball rolling; the picture keeps changing while it rolls.
        Drag(steps: 10, step: 7);
        WaitForChange("the ball rolling after a short drag", Layout.Scene);

        // The pause button brings up the pause menu, and behind it nothing moves any more.
        Click(Layout.PauseButton);
        WaitFor("the pause menu", PauseMenuShows, 15);
        Thread.Sleep(300); // past the frame in which the menu appeared
        var frozenFrom = GrabNow();
        Thread.Sleep(1200);
        var frozenTo = GrabNow();
        Keep(frozenTo, "3-paused");
        int moved = Differing(frozenFrom, frozenTo, Layout.Whole, 6);
        output.WriteLine($"{moved} pixels changed while paused");
        Assert.True(moved < 400, $"{moved} pixels changed in 1.2 s while paused: the game should be frozen (see {Kept("3-paused")})");
        Assert.True(PauseMenuShows(frozenTo), "the pause menu should stay up");

        // Continue: the menu goes, the game bar is back in full, and the ball rolls on.
        Click(Layout.PauseContinue);
        WaitFor("play again after continue", s => InPlay(s) && !PauseMenuShows(s), 15);
        WaitForChange("the ball rolling on after continue", Layout.Scene);

        // A long upward drag rolls the ball into the finish; the level-complete panel follows 3.5 s after it.
        var complete = DragToFinish(out var coinInFlight);
        Keep(complete, "5-level-complete");
        Assert.True(coinInFlight != null, $"a coin of the burst should be seen flying over the panel's header towards the counter (see {Kept("5-level-complete")})");
        Keep(coinInFlight!, "4-coins-flying");
        Assert.True(CompletePanelShows(complete), $"the level-complete panel should show its card, header and way-on button (see {Kept("5-level-complete")})");
        int before = Ink(play, Layout.CoinText, Gold);
        int after = Ink(complete, Layout.CoinTextOnComplete, Gold);
        output.WriteLine($"coin counter gold ink: {before} in play, {after} after the burst");
        Assert.True(after > before * 3 / 2, $"the coin counter should have counted the landed coins up from 0 (gold ink {before} in play, {after} after the burst)");

        // The panel's button goes on: the main menu of the next level, numbered 2, with the first dot passed.
        Click(Layout.CompleteNext);
        // The new level's reveal dissolves over half a second: the menu is taken once its level shows beneath it and
        // the first dot has turned to passed.
        var next = WaitFor("the main menu of level 2 over its level, the first dot passed",
            s => MainMenuOf(s, 2) && RoadShows(s, 2) && Count(s, Layout.Dot(0), c => Near(c, Green, 0.12f)) > 400, 30);

        Keep(next, "6-main-menu-level-2");
        Assert.True(MainMenuOf(next, 2), $"the main menu of level 2 should stay up (see {Kept("6-main-menu-level-2")})");
        Assert.True(Count(next, Layout.Dot(0), c => Near(c, Green, 0.12f)) > 400, "the first progress dot should show as passed");
        int changed = Count(menu, Layout.LevelNumberText, (a, b) => Near(a, Gold, 0.2f) != Near(b, Gold, 0.2f), next);
        output.WriteLine($"{changed} pixels of the level number changed");
        Assert.True(changed > 40, $"the level number should have changed from 1 ({changed} pixels differ in its place)");

        // Closed as a window manager closes it, the game ends cleanly with the progress and the coins saved.
        grabber.RequestClose(window);
        var result = game.Finish();
        Assert.True(result.ExitCode == 0, result.Output);
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "prefs.json")));
        var values = prefs.RootElement.GetProperty("values");
        Assert.Equal(1, values.GetProperty("LEVEL").GetProperty("int").GetInt32());
        Assert.True(values.GetProperty("COINS").GetProperty("int").GetInt32() > 0, "the level's coins should be in the saved wallet");
        passed = true;
    }

    /// <summary>
    /// Drags until the level-complete panel is fully up and its coins have landed. Returns that picture, and in
    /// <paramref name="coinInFlight"/> one in which a coin crossed the header on its way up (none if no grab caught one).
    /// </summary>
    private Screenshot DragToFinish(out Screenshot? coinInFlight)
    {
        coinInFlight = null;
        Screenshot? shown = null;
        var total = Stopwatch.StartNew();
        int attempt = 0;
        for (; attempt < 3 && shown == null; attempt++)
        {
            Drag(steps: 30, step: 14);

            // The panel comes 3.5 s after the finish; a ball that stopped short gets another drag.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < 12 && shown == null)
            {
                var shot = GrabNow();
                coinInFlight ??= CoinOverHeader(shot) ? shot : null;
                if (CompletePanelShows(shot))
                {
                    shown = shot;
                }

                Thread.Sleep(25);
            }
        }

        if (shown == null)
        {
            Fail("the level-complete panel after dragging to the finish", GrabNow());
        }

        output.WriteLine($"{total.Elapsed.TotalSeconds,5:0.00} s and {attempt} drag(s) until the level-complete panel");

        // The coins fly for well under two seconds; the counter has settled when it stays the same for half a second.
        var settle = Stopwatch.StartNew();
        var last = shown!;
        int ink = Ink(last, Layout.CoinTextOnComplete, Gold);
        var steady = Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < 8 && (steady.Elapsed.TotalSeconds < 0.6 || settle.Elapsed.TotalSeconds < 1.5))
        {
            Thread.Sleep(25);
            last = GrabNow();
            coinInFlight ??= CoinOverHeader(last) ? last : null;
            int now = Ink(last, Layout.CoinTextOnComplete, Gold);
            if (Math.Abs(now - ink) > 8)
            {
                ink = now;
                steady.Restart();
            }
        }

        return last;
    }

    private static bool MainMenuOf(Screenshot s, int level)
        => Count(s, Layout.LevelWord, IsWhite) > 150
            && Ink(s, Layout.LevelNumberText, Gold) > 60
            && Count(s, Layout.Dot(level - 1), c => Near(c, Orange, 0.12f)) > 800
            && Count(s, Layout.TapPrompt, IsWhite) > 500;

    // The road under the tap prompt in the colours of its level's world (lavender at the first level's noon, coral
    // in the second's morning): the menu shows before the level is built (slowly on a busy machine), and a tap is
    // taken only once it is.
    private static bool RoadShows(Screenshot s, int level)
        => Count(s, new Rect(100, 560, 440, 740), level == 1
            ? c => c.Z > 0.8f && c.X > c.Y + 0.04f
            : c => c.X > 0.8f && c.Y is > 0.35f and < 0.75f && c.Z < c.Y) > 5000;

    private static bool InPlay(Screenshot s)
        => Count(s, Layout.Lives, c => Near(c, Orange, 0.12f)) > 1200 && Count(s, Layout.LevelWord, IsWhite) < 30;

    private static bool PauseMenuShows(Screenshot s)
        => Layout.PauseCard.All(p => Near(s.Mean(p.X, p.Y, 2), Card, 0.05f))
            && Near(s.Mean(Layout.PauseContinue.X - 140, Layout.PauseContinue.Y, 2), Green, 0.06f)
            && Count(s, Layout.Lives, c => Near(c, Orange, 0.12f)) < 100; // the lives are dimmed behind it

    private static bool CompletePanelShows(Screenshot s)
        => Layout.CompleteCard.All(p => Near(s.Mean(p.X, p.Y, 2), Card, 0.05f))
            && Count(s, Layout.CompleteHeader, c => Near(c, Green, 0.06f)) > 15000
            && Near(s.Mean(Layout.CompleteNext.X - 100, Layout.CompleteNext.Y + 26, 2), Blue, 0.06f); // under the button's arrow

    // A flying coin's gold face over the green header, where nothing else is gold.
    private static bool CoinOverHeader(Screenshot s)
        => Count(s, Layout.CompleteHeader, c => Near(c, Green, 0.06f)) > 8000
            && Count(s, Layout.CompleteHeaderBand, c => c.X > 0.75f && c.Y is > 0.58f and < 0.9f && c.Z < 0.35f) > 150;

    private static bool IsWhite(Vector3 c) => c.X > 0.9f && c.Y > 0.9f && c.Z > 0.9f;

    private static bool Near(Vector3 c, Vector3 target, float tolerance)
        => MathF.Abs(c.X - target.X) <= tolerance && MathF.Abs(c.Y - target.Y) <= tolerance && MathF.Abs(c.Z - target.Z) <= tolerance;

    /// <summary>Pixels of text in <paramref name="colour"/> (its antialiased edges included) in a rectangle.</summary>
    private static int Ink(Screenshot s, Rect r, Vector3 colour) => Count(s, r, c => Near(c, colour, 0.2f));

    private static int Count(Screenshot s, Rect r, Func<Vector3, bool> match)
    {
        int n = 0;
        for (int y = r.Top; y < r.Bottom; y++)
        {
            for (int x = r.Left; x < r.Right; x++)
            {
                if (match(s.At(x, y)))
                {
                    n++;
                }
            }
        }

        return n;
    }

    private static int Count(Screenshot a, Rect r, Func<Vector3, Vector3, bool> match, Screenshot b)
    {
        int n = 0;
        for (int y = r.Top; y < r.Bottom; y++)
        {
            for (int x = r.Left; x < r.Right; x++)
            {
                if (match(a.At(x, y), b.At(x, y)))
                {
                    n++;
                }
            }
        }

        return n;
    }

    private static int Differing(Screenshot a, Screenshot b, Rect r, int tolerance)
        => Count(a, r, (p, q) => Vector3.Abs(p - q) is var d && MathF.Max(d.X, MathF.Max(d.Y, d.Z)) * 255f > tolerance, b);

    private Screenshot GrabNow()
    {
        var shot = grabber!.Grab(window);
        if (shot == null)
        {
            Assert.Fail($"the game window could not be read (X error {WindowGrabber.LastErrorCode}):\n{game!.OutputSoFar}");
        }

        if (shot!.Width != Layout.Width || shot.Height != Layout.Height)
        {
            Assert.Fail($"the game window is {shot.Width}x{shot.Height}; the layout here is for {Layout.Width}x{Layout.Height}");
        }

        return shot;
    }

    /// <summary>Grabs the window until <paramref name="seen"/> holds, failing after <paramref name="seconds"/> with the last picture kept.</summary>
    private Screenshot WaitFor(string what, Func<Screenshot, bool> seen, double seconds)
    {
        var clock = Stopwatch.StartNew();
        Screenshot? last = null;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            last = GrabNow();
            if (seen(last))
            {
                output.WriteLine($"{clock.Elapsed.TotalSeconds,5:0.00} s until {what}");
                return last;
            }

            Thread.Sleep(40);
        }

        Fail(what, last);
        return last!;
    }

    /// <summary>Waits for two pictures a quarter second apart that differ in <paramref name="region"/>: something there moves.</summary>
    private Screenshot WaitForChange(string what, Rect region)
    {
        var clock = Stopwatch.StartNew();
        var last = GrabNow();
        while (clock.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(250);
            var shot = GrabNow();
            int changed = Differing(last, shot, region, 12);
            if (changed > 300)
            {
                output.WriteLine($"{clock.Elapsed.TotalSeconds,5:0.00} s until {what} ({changed} pixels changed in 0.25 s)");
                return shot;
            }

            last = shot;
        }

        Fail(what, last);
        return last;
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private void Fail(string what, Screenshot? last)
    {
        var message = new StringBuilder($"timed out waiting for {what}");
        if (last != null)
        {
            var name = "failed-" + new string(what.Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray());
            Keep(last, name);
            message.Append(CultureInfo.InvariantCulture, $"; the last picture is {Kept(name)}");
        }

        message.Append('\n').Append(game?.OutputSoFar);
        Assert.Fail(message.ToString());
    }

    /// <summary>Saves a picture in the run's folder and copies it where a person can open it after the run.</summary>
    private void Keep(Screenshot shot, string name)
    {
        var path = Path.Combine(shots, name + ".png");
        shot.Save(path);
        File.Copy(path, Kept(name), overwrite: true);
        output.WriteLine($"screenshot {Kept(name)}");
    }

    private string Kept(string name) => Path.Combine(keptShots, name + ".png");

    /// <summary>A press long enough to span several frames even on a busy machine, then the release.</summary>
    private void Click(Point p)
        => XTool.Xdotool($"mousemove --window {windowId} {p.X} {p.Y} mousedown 1 sleep 0.25 mouseup 1", out _);

    /// <summary>Holds the mouse on the road and drags it straight up, <paramref name="step"/> pixels every 40 ms, in one xdotool run.</summary>
    private void Drag(int steps, int step)
    {
        var script = new StringBuilder().Append(CultureInfo.InvariantCulture, $"mousemove --window {windowId} {Layout.Road.X} {Layout.Road.Y} mousedown 1 sleep 0.05");
        for (int i = 1; i <= steps; i++)
        {
            script.Append(CultureInfo.InvariantCulture, $" mousemove --window {windowId} {Layout.Road.X} {Layout.Road.Y - i * step} sleep 0.04");
        }

        script.Append(" mouseup 1");
        Assert.True(XTool.Xdotool(script.ToString(), out _, 30), "xdotool should drag the mouse");
    }

    /// <summary>
    /// The game's content with its catalogue replaced by one short straight level: the first checkpoint, a 14-unit
    /// road, the finish near its end, a wall behind it, a death plane below and the level's gravity.
    /// </summary>
    private string WriteContent()
    {
        var content = Path.Combine(folder, "content");
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        File.WriteAllText(Path.Combine(content, "Levels", "Catalogue.json"), $$"""
            { "format": 1, "lists": [ { "levels": [ { "levelId": {{LevelNumber}} } ] }, { "levels": [ { "levelId": {{LevelNumber}} } ] } ] }
            """);
        File.WriteAllText(Path.Combine(content, "Levels", "Normal", $"Level_{LevelNumber}.json"), StraightLevel);
        return content;
    }

    private const string StraightLevel = $$"""
        {
          "format": 1,
          "root": {
            "name": "Straight",
            "components": [
              { "type": "Level", "fields": { "levelId": {{LevelNumber}}, "levelType": "NORMAL", "levelGround": "WATER", "levelDifficulty": "EASY",
                "levelGroundWaters": [{ "ref": "GroundWater" }], "levelGroundLavas": [{ "ref": "GroundLava" }] } }
            ],
            "children": [
              { "name": "Gravity", "components": [ { "type": "GravitySource", "fields": { "gravity": [0, -1, 0], "gravityMagnitude": 9.81 } } ] },
              { "name": "Start", "position": [0, 0, 1.5], "rotation": [0, -90, 0], "components": [
                { "type": "DetectionZone", "fields": { "checkPointFirst": true, "checkPoint": true } },
                { "type": "BoxCollider", "fields": { "isTrigger": true, "center": [0, 1, 0], "size": [1.5, 2, 4] } } ] },
              { "name": "Track", "children": [ { "name": "Road", "components": [ { "type": "CurveTrack", "fields": {
                "points": [
                  { "position": [0, 0, 0], "handleIn": [0, 0, -4], "handleOut": [0, 0, 4], "roll": 0 },
                  { "position": [0, 0, 14], "handleIn": [0, 0, -4], "handleOut": [0, 0, 4], "roll": 0 } ],
                "profile": "Road", "width": 4, "spacing": 0.5 } } ] } ] },
              { "name": "End", "position": [0, 0, 11], "components": [
                { "type": "DetectionZone", "fields": { "gameComplate": true } },
                { "type": "BoxCollider", "fields": { "isTrigger": true, "center": [0, 1.5, 0], "size": [6, 3, 1] } } ] },
              { "name": "EndWall", "position": [0, 0, 14.3], "components": [
                { "type": "BoxCollider", "fields": { "center": [0, 1, 0], "size": [5, 2, 0.6] } },
                { "type": "GeneratedMesh", "fields": { "shape": "Box", "size": [5, 2, 0.6], "color": [0.95, 0.95, 1, 1] } } ] },
              { "name": "DeathPlane", "position": [0, -5, 7], "components": [
                { "type": "DetectionZone", "fields": { "restartLevel": true } },
                { "type": "BoxCollider", "fields": { "isTrigger": true, "size": [40, 2, 60] } } ] },
              { "name": "GroundWater", "position": [0, -7, 7], "components": [
                { "type": "GeneratedMesh", "fields": { "shape": "Plane", "size": [120, 0, 160], "color": [0.2, 0.5, 0.85, 1] } } ] },
              { "name": "GroundLava", "position": [0, -7, 7], "components": [
                { "type": "GeneratedMesh", "fields": { "shape": "Plane", "size": [120, 0, 160], "color": [0.95, 0.33, 0.08, 1] } } ] }
            ]
          }
        }
        """;

    private readonly record struct Point(int X, int Y);

    /// <summary>A window rectangle, right and bottom edges excluded.</summary>
    private readonly record struct Rect(int Left, int Top, int Right, int Bottom);

    /// <summary>
    /// Where the screens put things in the 540x960 window. GameUiBuilder lays them out on a 1080x1920 canvas drawn
    /// at half size: a canvas offset (x, y) from an anchor, y up, lands at (ax + x / 2, ay - y / 2) in the window, with
    /// the centre anchor at (270, 480), the top-centre one at (270, 0) and the top-left one at (0, 0). Each entry
    /// names the element it is taken from and that element's canvas placement.
    /// </summary>
    private static class Layout
    {
        public const int Width = 540;
        public const int Height = 960;

        public static readonly Rect Whole = new(0, 0, Width, Height);

        /// <summary>The 3D view below the screens' top bar, where the rolling ball shows.</summary>
        public static readonly Rect Scene = new(0, 560, Width, Height);

        /// <summary>A press on the road, away from every button: the tap that starts play.</summary>
        public static readonly Point PlayTap = new(270, 700);

        /// <summary>Where drags start: on the road below the ball.</summary>
        public static readonly Point Road = new(270, 820);

        /// <summary>"GameBarUI/PauseButton": top-left (110, -110), 140 x 140.</summary>
        public static readonly Point PauseButton = new(55, 55);

        /// <summary>"GameBarUI/Lives": top (-55, -110), 420 x 110; life i at ((i - 2) * 76, 0), its ball 52 wide.</summary>
        public static readonly Rect Lives = new(150, 42, 335, 68);

        /// <summary>"CoinsUI/CoinCounter": centre (350, 850), 300 x 110; its "CoinText" at (40, 0), 200 x 100, right of the coin icon.</summary>
        public static readonly Rect CoinText = new(420, 33, 515, 77);

        /// <summary>The same text once the level-complete panel has moved the counter to a height of 820.</summary>
        public static readonly Rect CoinTextOnComplete = new(420, 48, 515, 92);

        /// <summary>"MainUI/LevelTitle": top (0, -330), 780 x 150; its "LevelText" at (-235, 0), 500 x 130, ends near the middle.</summary>
        public static readonly Rect LevelWord = new(150, 140, 278, 190);

        /// <summary>The title's "LevelNumber": at (150, 0), 240 x 130, starting right of the middle.</summary>
        public static readonly Rect LevelNumberText = new(285, 133, 405, 197);

        /// <summary>"TapToPlayUI/Prompt": centre (0, -170), 1000 x 140.</summary>
        public static readonly Rect TapPrompt = new(60, 545, 480, 585);

        /// <summary>"PauseMenu/Card": centre, 860 x 860; its "Continue" button at (0, -120), 620 x 150.</summary>
        public static readonly Point PauseContinue = new(270, 540);

        /// <summary>Points on the pause card away from its title, toggles and buttons.</summary>
        public static readonly Point[] PauseCard = [new(80, 480), new(460, 680), new(80, 300)];

        /// <summary>
        /// "CompleteUI/Panel": its origin at (0, -250), 960 x 1205, 285 above its bottom. The way-on button sits at the
        /// origin + (0, -40) (the "Buttons" row at 300, its "Results" at -340), 600 x 150: "Continue" after the first
        /// level, "Next" in the same place after later ones.
        /// </summary>
        public static readonly Point CompleteNext = new(270, 625);

        /// <summary>Points on the level-complete card away from its header, coins, multiplier and buttons.</summary>
        public static readonly Point[] CompleteCard = [new(60, 676), new(480, 676), new(50, 330)];

        /// <summary>The card's green "HeaderComplete": at the origin + (0, 780), 820 x 170.</summary>
        public static readonly Rect CompleteHeader = new(70, 178, 470, 252);

        /// <summary>The part of the header between the corner ribbons, which the burst crosses.</summary>
        public static readonly Rect CompleteHeaderBand = new(120, 180, 420, 240);

        /// <summary>"MainUI/LevelDots/Dot_i": top (0, -490), at ((i - 2) * 160, 0); its "Current" disc 104 wide, "Passed" 72.</summary>
        public static Rect Dot(int i) => new(86 + i * 80, 221, 134 + i * 80, 269);
    }
}
