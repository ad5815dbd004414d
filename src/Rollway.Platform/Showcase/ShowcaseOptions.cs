using System.Globalization;

namespace Rollway.Platform.Showcase;

/// <summary>
/// Switches of the showcase scene, from a comma-separated list such as "fog=off,shadows=off,dissolve=1.5":
/// fog and shadows on or off; sky=DEGREES turns the sky; dissolve=P captures frame <see cref="CaptureFrame"/>, moves to another part of the
/// track and holds the captured cover at power P (0..3) instead of animating it; cover=off does the same capture
/// and move but never shows the cover (the picture the dissolve reveals); ui=off leaves out the UI panel; models=on
/// shows the game's generated models in rows instead of the track.
/// </summary>
public sealed class ShowcaseOptions
{
    public bool Fog { get; init; } = true;

    public bool Shadows { get; init; } = true;

    /// <summary>A fixed dissolve power for the cover, or null for the animated restarts of the demo.</summary>
    public float? DissolvePower { get; init; }

    /// <summary>The sky's turn about the vertical axis in degrees ("_Rotation" of the sky material).</summary>
    public float SkyRotation { get; init; }

    /// <summary>False hides the fixed cover while still capturing and moving.</summary>
    public bool Cover { get; init; } = true;

    /// <summary>The frame whose picture the fixed cover shows.</summary>
    public int CaptureFrame { get; init; } = 20;

    /// <summary>False leaves out the UI panel, so that pictures of the 3D scene alone can be taken.</summary>
    public bool Ui { get; init; } = true;

    /// <summary>True shows the generated models' scene instead of the track (built by the game, not here).</summary>
    public bool Models { get; init; }

    /// <summary>Parses the list; on a bad entry returns null and says why in <paramref name="error"/>.</summary>
    public static ShowcaseOptions? Parse(string? text, out string? error)
    {
        error = null;
        bool fog = true, shadows = true, cover = true, ui = true, models = false;
        float? power = null;
        int capture = 20;
        float sky = 0f;
        foreach (var part in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var kv = part.Split('=', 2, StringSplitOptions.TrimEntries);
            string key = kv[0], value = kv.Length > 1 ? kv[1] : "";
            switch (key)
            {
                case "fog" when OnOff(value) is { } f:
                    fog = f;
                    break;
                case "shadows" when OnOff(value) is { } s:
                    shadows = s;
                    break;
                case "dissolve" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && p >= 0f && p <= 3f:
                    power = p;
                    break;
                case "sky" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var deg) && float.IsFinite(deg):
                    sky = deg;
                    break;
                case "cover" when OnOff(value) is { } v:
                    cover = v;
                    break;
                case "ui" when OnOff(value) is { } u:
                    ui = u;
                    break;
                case "models" when OnOff(value) is { } m:
                    models = m;
                    break;
                case "capture" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var c) && c > 0:
                    capture = c;
                    break;
                default:
                    error = $"showcase option '{part}' is not one of fog=on|off, shadows=on|off, dissolve=0..3, cover=on|off, capture=FRAME, sky=DEGREES, ui=on|off, models=on|off";
                    return null;
            }
        }

        return new ShowcaseOptions { Fog = fog, Shadows = shadows, DissolvePower = power, Cover = cover, CaptureFrame = capture, SkyRotation = sky, Ui = ui, Models = models };
    }

    private static bool? OnOff(string v) => v switch
    {
        "on" or "true" or "1" => true,
        "off" or "false" or "0" => false,
        _ => null,
    };
}
