using System.Globalization;

namespace Rollway;

/// <summary>The executable's options. Parsing never throws: a bad command line comes back with <see cref="Error"/> set.</summary>
public sealed class CommandLine
{
    public bool Help { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>Frames to run before exiting; 0 runs until the game is closed.</summary>
    public int Frames { get; private set; }

    public string? PrefsPath { get; private set; }

    public string? LogPath { get; private set; }

    public string? ContentPath { get; private set; }

    public string? Error { get; private set; }

    public static string Usage => """
        Rollway: roll the ball along the track.

        usage: Rollway [options]

          --help             show this help and exit
          --headless         run without a window (no GPU, no sound device)
          --frames N         run N frames, then exit (default: until the game is closed;
                             600 when headless)
          --prefs PATH       preference file to use (default: the user's configuration folder;
                             the ROLLWAY_PREFS environment variable does the same)
          --log PATH         log file (default: the user's data folder)
          --content PATH     content folder (default: the one beside the executable)
        """;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count && c.Error == null; i++)
        {
            var a = args[i];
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
                    if (c.Value(args, ref i, a) is { } n)
                    {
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
                case "--prefs":
                    c.PrefsPath = c.Value(args, ref i, a);
                    break;
                case "--log":
                    c.LogPath = c.Value(args, ref i, a);
                    break;
                case "--content":
                    c.ContentPath = c.Value(args, ref i, a);
                    break;
                default:
                    c.Error = $"unknown option '{a}' (see --help)";
                    break;
            }
        }

        return c;
    }

    private string? Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            Error = $"{option} needs a value";
            return null;
        }

        return args[++i];
    }
}
