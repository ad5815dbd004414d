/*
 * Turns the executable's arguments into typed options, and any mistake in them into a single
 * message instead of an exception. Parse walks the list once from left to right; options with a
 * value fetch it through Value or PathValue, which move the shared index past it or record an
 * error. The walk stops at the first error, and only a clean walk goes on to the checks for
 * options that cannot be combined. The caller has to look at Error before trusting the rest.
 * UsePaths and UsePicturesFolder may then swap in resolved paths, which EngineOptions picks up
 * only if it is called after them.
 */
using System.Globalization;

namespace Rollway;

/// <summary>The executable's options. Parsing never throws: a bad command line comes back with <see cref="Error"/> set.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Parsing goes on after a help switch, so Help and Error can both be set: "--help --bogus"
    /// yields both.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>
    /// Holds the switch as typed; nothing in this class sets it when there is no display.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>Frames to run before exiting; 0 runs until the game is closed.</summary>
    public int Frames { get; private set; }

    /// <summary>
    /// Null when not given; EngineOptions then falls back to the preference store's default path.
    /// </summary>
    public string? PrefsPath { get; private set; }

    public string? LogPath { get; private set; }

    /// <summary>
    /// Null when not given, and handed to the engine as null rather than replaced by a default
    /// here.
    /// </summary>
    public string? ContentPath { get; private set; }

    /// <summary>The window's size from --window WxH; null keeps the default portrait size.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    public bool Fullscreen { get; private set; }

    /// <summary>Save the last frame here and exit (--screenshot FILE).</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Picture every catalogue level at its start into this folder, with a contact sheet, and exit (--screenshot-levels DIR).</summary>
    public string? ScreenshotLevelsPath { get; private set; }

    /// <summary>The showcase switches (--showcase LIST), passed on as they are.</summary>
    public string? Showcase { get; private set; }

    /// <summary>Play this level of the game (--level N) instead of the showcase.</summary>
    public int? Level { get; private set; }

    /// <summary>Let the autopilot play the level headless and report how it went (--autopilot).</summary>
    public bool Autopilot { get; private set; }

    /// <summary>How many levels the autopilot plays through the game's loop before it stops (--levels K).</summary>
    public int? Levels { get; private set; }

    /// <summary>Level objects to frame in turn before play (--look-at LIST, comma-separated names); null plays as usual.</summary>
    public IReadOnlyList<string>? LookAt { get; private set; }

    /// <summary>The desktop channel's simulated ads as changed by --ads LIST (e.g. "fill=0,seed=7"); null keeps the build settings.</summary>
    public string? Ads { get; private set; }

    /// <summary>Turn the minor-protection gate on for this run (--minor-protection).</summary>
    public bool MinorProtection { get; private set; }

    /// <summary>The game's language for this run (--lang CODE); null leaves it to the setting and the system.</summary>
    public Rollway.Engine.UI.SystemLanguage? Language { get; private set; }

    /// <summary>Buy skins through the showroom in a loop until killed (--purchase-loop, for the robustness tests).</summary>
    public bool PurchaseLoop { get; private set; }

    /// <summary>
    /// The first problem found, or null when the command line was accepted. When it is set, the
    /// other properties hold only what was read before the problem.
    /// </summary>
    public string? Error { get; private set; }

    /// <summary>
    /// The indentation of the closing quotes is stripped from each line of this raw string, so a
    /// text line indented less than they are does not compile. Defaults and ranges are typed in by
    /// hand here and have to be changed together with the code that applies them.
    /// </summary>
    public static string Usage => """
        Rollway: roll the ball along the track.

        usage: Rollway [options]

          --help             show this help and exit
          --headless         run without a window (no GPU, no sound device); also chosen
                             when there is no display
          --window WxH       open the window at this size (default 540x960, portrait)
          --fullscreen       start in full screen (F11 toggles it)
          --frames N         run N frames, then exit (default: until the game is closed;
                             600 when headless; 90 with --screenshot, once the start-up
                             screen has faded)
          --screenshot FILE  render the frames at a fixed 60 frames a second, save the last
                             one as a PNG to FILE and exit (needs a window)
          --screenshot-levels DIR
                             picture every level of the catalogue at its start, under the sky
                             it shows in play, as DIR/Level_N.png, then a grid of them all with
                             their numbers as DIR/contact-sheet.png, and exit (needs a window;
                             plays on a throwaway profile unless --prefs or
                             ROLLWAY_PREFS names one)
          --showcase LIST    show the renderer's showcase scene instead of the game, with switches: fog=on|off, shadows=on|off, dissolve=0..3
                             (hold the cover at that power), cover=on|off, capture=FRAME,
                             sky=DEGREES (turn the sky), ui=on|off (the UI panel),
                             models=on|off (the generated models in rows instead)
          --level N          play only level N (the levels of the catalogue otherwise)
          --autopilot        let the autopilot play, one line per level: finished or not, game
                             time, falls (and the coins and wallet); with --level N it plays that
                             level headless, without it the levels from the saved progress through
                             the whole game, in the window when there is one
          --levels K         with --autopilot: stop after K levels (default: play on)
          --look-at LIST     with --level N: before play, frame each named level object (comma-
                             separated names or paths under the level, NAME@METRES to look
                             from that far) in turn from above the road, then exit; with
                             --screenshot FILE, save each view as FILE-NAME.png beside FILE
          --ads LIST         the desktop build's simulated ads, as key=value pairs separated by
                             commas: fill=0..1 (both fill rates), inters=0..1, rewarded=0..1,
                             fail=0..1 (failure to show), seed=N, close=S (seconds before an
                             interstitial can be closed), video=S (a rewarded video's length),
                             load=S (seconds a load takes), show=interstitial|rewarded|native
                             (open one at once, to look at it); e.g. --ads fill=0,seed=7
          --minor-protection turn the minor-protection gate on for this run, with the hosts of
                             content/AppConfig.json (without hosts it shows its network notice)
          --lang CODE        play in this language: en, tr, ru, zh-Hans or zh-Hant (default: the
                             one picked in the settings, else the system's language)
          --prefs PATH       preference file to use, or a folder for prefs.json in it (default:
                             the user's configuration folder; the ROLLWAY_PREFS environment
                             variable does the same)
          --log PATH         log file (default: the user's data folder); an existing file must
                             be one of the game's logs, kept as *.prev.log at the next start
          --content PATH     content folder (default: the one beside the executable)
        """;

    /// <summary>
    /// An option given twice keeps its last value: "--level 3 --level 5" plays level 5. Errors end
    /// up on the returned object, whether they are set here or inside the value helpers.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        // The index also moves inside Value, so one round can consume two arguments. Testing Error
        // here keeps a later argument from overwriting the first message.
        for (int i = 0; i < args.Count && c.Error == null; i++)
        {
            var a = args[i];
            // Names match exactly and by case, with the value as a separate argument: "--Level 5"
            // and "--level=5" both end in the default branch.
            switch (a)
            {
                case "--help":
                case "-h":
                case "-?":
                    c.Help = true;
                    break;
                case "--headless":
                    c.Headless = true;
                    break;
                case "--frames":
                    // A null here means Value has already set Error, so the block is skipped and
                    // the "needs a value" message stands.
                    if (c.Value(args, ref i, a) is { } n)
                    {
                        // NumberStyles.None takes bare digits only, so "+60", "-1" and "1,000"
                        // fail, as does 3000000000, which overflows an int. Zero is refused
                        // because a Frames of 0 already means that no limit was given.
                        if (int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0)
                        {
                            c.Frames = frames;
                        }
                        else
                        {
                            c.Error = $"--frames needs a positive whole number, not '{n}'";
                        }
                    }

                    break;
                case "--window":
                    if (c.Value(args, ref i, a) is { } size)
                    {
                        // ParseSize answers null for bad syntax and for a side out of range alike,
                        // so one message covers both.
                        c.WindowSize = ParseSize(size);
                        if (c.WindowSize == null)
                        {
                            c.Error = $"--window needs a size like 540x960 (each side 64..16384), not '{size}'";
                        }
                    }

                    break;
                case "--fullscreen":
                    c.Fullscreen = true;
                    break;
                case "--screenshot":
                    c.ScreenshotPath = c.PathValue(args, ref i, a);
                    break;
                case "--screenshot-levels":
                    c.ScreenshotLevelsPath = c.PathValue(args, ref i, a);
                    break;
                case "--showcase":
                    // Kept as raw text without a check, so a mistake inside the list does not show
                    // up in Error.
                    c.Showcase = c.Value(args, ref i, a);
                    break;
                case "--level":
                    if (c.Value(args, ref i, a) is { } levelText)
                    {
                        if (int.TryParse(levelText, NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level > 0)
                        {
                            c.Level = level;
                        }
                        else
                        {
                            c.Error = $"--level needs a level number from 1, not '{levelText}'";
                        }
                    }

                    break;
                case "--autopilot":
                    c.Autopilot = true;
                    break;
                case "--purchase-loop":
                    c.PurchaseLoop = true;
                    break;
                case "--levels":
                    if (c.Value(args, ref i, a) is { } countText)
                    {
                        // Whether --autopilot is present is not asked here, since it may still
                        // follow; the check after the loop settles that.
                        if (int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count > 0)
                        {
                            c.Levels = count;
                        }
                        else
                        {
                            c.Error = $"--levels needs a positive whole number, not '{countText}'";
                        }
                    }

                    break;
                case "--look-at":
                    if (c.Value(args, ref i, a) is { } names)
                    {
                        // Entries are trimmed but empty ones are kept, so "Gate,,Ball" yields an
                        // empty middle entry that can be reported instead of silently dropped.
                        var list = names.Split(',', StringSplitOptions.TrimEntries);
                        if (list.Any(n => n.Length == 0))
                        {
                            c.Error = $"--look-at needs level object names separated by commas, not '{names}'";
                        }
                        else if (list.FirstOrDefault(n => !LookAtTour.TryParseEntry(n, out _, out _)) is { } bad)
                        {
                            c.Error = $"--look-at needs a name before '@' and a distance in metres from {LookAtTour.MinDistance:0} to {LookAtTour.MaxDistance:0} after it, not '{bad}'";
                        }
                        else
                        {
                            c.LookAt = list;
                        }
                    }

                    break;
                case "--ads":
                    if (c.Value(args, ref i, a) is { } ads)
                    {
                        // A trial run on default settings, made only to validate the text; its
                        // result is dropped. GameHost later applies the same text to the build's
                        // own ad settings.
                        if (new Nimbo.DesktopAdSettings().With(ads, out var adsError) == null)
                        {
                            c.Error = adsError;
                        }
                        else
                        {
                            c.Ads = ads;
                        }
                    }

                    break;
                case "--minor-protection":
                    c.MinorProtection = true;
                    break;
                case "--lang":
                    if (c.Value(args, ref i, a) is { } code)
                    {
                        // A null result is how an unsupported code shows itself, so Language stays
                        // null and the error tells this apart from the option not being given.
                        c.Language = com.qev.game.LanguageChoice.FromCode(code);
                        if (c.Language == null)
                        {
                            c.Error = $"--lang needs one of en, tr, ru, zh-Hans, zh-Hant, not '{code}'";
                        }
                    }

                    break;
                case "--prefs":
                    c.PrefsPath = c.PathValue(args, ref i, a);
                    break;
                case "--log":
                    c.LogPath = c.PathValue(args, ref i, a);
                    break;
                case "--content":
                    c.ContentPath = c.PathValue(args, ref i, a);
                    break;
                default:
                    // Stray values land here too: "--window 540 960" fails on "540" as a size
                    // before "960" is looked at, but "--headless 5" reports '5' as an unknown
                    // option.
                    c.Error = $"unknown option '{a}' (see --help)";
                    break;
            }
        }

        // The combination checks wait until the whole line is read, so the order of options does
        // not matter. Each one tests Error first, so the earliest message wins. "--autopilot
        // --levels 5" passes; adding "--level 3" fails, because a single level leaves nothing to
        // count.
        if (c.Error == null && c.Levels != null && (!c.Autopilot || c.Level != null))
        {
            c.Error = "--levels goes with --autopilot without --level";
        }

        // The names are looked up inside one loaded level, hence the need for --level. With a
        // showcase, GameHost builds that scene and never creates the tour, so the option would do
        // nothing.
        if (c.Error == null && c.LookAt != null && (c.Level == null || c.Autopilot || c.Showcase != null))
        {
            c.Error = "--look-at goes with --level N, without --autopilot or --showcase";
        }

        // --levels is not listed because it cannot slip through: without --autopilot the first
        // check refuses it, and with --autopilot this one does.
        if (c.Error == null && c.ScreenshotLevelsPath != null && (c.Headless || c.ScreenshotPath != null || c.Level != null || c.Autopilot || c.Showcase != null || c.LookAt != null))
        {
            c.Error = "--screenshot-levels needs a window and pictures the whole catalogue: it goes without --headless, --screenshot, --level, --autopilot, --showcase and --look-at";
        }

        if (c.Error == null && c.Headless && c.ScreenshotPath != null)
        {
            c.Error = "--screenshot needs a window; it cannot be combined with --headless";
        }

        return c;
    }

    /// <summary>Where --screenshot FILE puts the view of <paramref name="name"/> with --look-at: FILE-NAME.png beside FILE.</summary>
    public static string LookAtScreenshotPath(string screenshotPath, string name)
    {
        var safe = string.Concat(name.Select(ch => char.IsLetterOrDigit(ch) || ch is '_' or '-' ? ch : '_'));
        // A bare file name gives an empty folder and a root path gives null; both end as "", which
        // Path.Combine ignores.
        var folder = Path.GetDirectoryName(screenshotPath) ?? "";
        // The given extension is dropped in favour of .png: "shots/view.jpg" with "Gate@12" gives
        // "view-Gate_12.png" in "shots".
        return Path.Combine(folder, $"{Path.GetFileNameWithoutExtension(screenshotPath)}-{safe}.png");
    }

    /// <summary>
    /// Reads WIDTHxHEIGHT with either case of 'x', each side from 64 to 16384 inclusive; null for
    /// anything else.
    /// </summary>
    private static (int, int)? ParseSize(string text)
    {
        // Empty parts are kept, so "x960" fails on its empty width and "540x960x2" on having three
        // parts. Spaces fail as well, since only digits are parsed.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
        {
            return (w, h);
        }

        return null;
    }

    /// <summary>The engine's options for this command line: its preference file and content folder, or the defaults.</summary>
    public Rollway.Engine.EngineOptions EngineOptions(Rollway.Engine.Diagnostics.Logger logger, Rollway.Engine.Platform.IPlatformBackend? backend = null) => new()
    {
        Logger = logger,
        PrefsPath = PrefsPath ?? Rollway.Engine.Storage.PreferenceStore.DefaultPath(),
        ContentRoot = ContentPath,
        DataFolder = Rollway.Engine.GameEngine.DefaultDataFolder(),
        Backend = backend,

        // A screenshot run draws on a fixed clock, so with loads on fixed frames and a seeded random it draws the same
        // picture every time, as a headless run of the same scene lays it out.
        Deterministic = ScreenshotPath != null || ScreenshotLevelsPath != null ? true : null,
    };

    /// <summary>Replaces the given paths with the files they resolve to, once <see cref="StartupChecks"/> accepted them.</summary>
    internal void UsePaths(string? prefsPath, string? logPath, string? contentPath)
    {
        // All three are overwritten, so passing null clears a path given on the command line; a
        // caller has to hand back the ones it did not change.
        PrefsPath = prefsPath;
        LogPath = logPath;
        ContentPath = contentPath;
    }

    /// <summary>Replaces the pictures' folder with the full path <see cref="StartupChecks"/> checked.</summary>
    internal void UsePicturesFolder(string folder) => ScreenshotLevelsPath = folder;

    /// <summary>
    /// Value for options that name a file or folder. Null means Error has been set; whether the
    /// path exists is not examined here.
    /// </summary>
    private string? PathValue(IReadOnlyList<string> args, ref int i, string option)
    {
        var value = Value(args, ref i, option);
        // A quoted empty argument reaches this point as an empty string. A NUL character is
        // refused here because .NET's path methods throw on one, and parsing must not lead to an
        // exception.
        if (value != null && (value.Length == 0 || string.IsNullOrWhiteSpace(value) || value.Contains('\0', StringComparison.Ordinal)))
        {
            Error = $"{option} needs a path, not '{value}'";
            return null;
        }

        return value;
    }

    /// <summary>
    /// Returns the argument after the option and moves the index onto it, or sets Error and returns
    /// null with the index unmoved.
    /// </summary>
    private string? Value(IReadOnlyList<string> args, ref int i, string option)
    {
        // A following "--" word counts as the next option, so "--log --headless" reports a missing
        // value instead of logging to a file called "--headless". A single dash is let through, so
        // "--frames -5" gets the more exact number message.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            Error = $"{option} needs a value";
            return null;
        }

        // The index stops on the value, not after it, because the loop's own increment takes the
        // last step: with "--level" at 0 this returns argument 1 and the loop resumes at 2.
        return args[++i];
    }
}
