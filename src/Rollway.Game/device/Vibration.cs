using System.Globalization;
using System.Runtime.CompilerServices;
using Rollway.Engine;
using Rollway.Engine.Platform;

namespace com.qev.game;

/// <summary>
/// The bridge to the machine's vibration motor (<see cref="GameEngine.Vibrator"/>). A desktop has no vibrator: a
/// connected gamepad's rumble stands in where the platform offers one, and otherwise a tap does nothing, which the
/// log says once. Amplitudes are the phone's 1..255 scale, −1 the strongest and 0 the default.
/// </summary>
public static class Vibration
{
    public enum LogLevels
    {
        Disabled = 0,
        Info = 1,
        Warning = 2,
    }

    /// <summary>The ids of the predefined effects; the desktop plays each as a tap of the length it stands for.</summary>
    public static class PredefinedEffect
    {
        public const int EFFECT_CLICK = 0;
        public const int EFFECT_DOUBLE_CLICK = 1;
        public const int EFFECT_TICK = 2;
        public const int EFFECT_HEAVY_CLICK = 5;
    }

    public const int MaxAmplitude = 255;

    /// <summary>Logged once per game, at the first tap nothing could feel.</summary>
    public const string NothingShakesLog = "Vibration: nothing here can vibrate (no gamepad with rumble); taps are not felt.";

    public static LogLevels LogLevel = LogLevels.Disabled;

    private const int DesktopDefaultAmplitude = 128;

    // The log says once per game that nothing can vibrate.
    private static readonly ConditionalWeakTable<GameEngine, object> SaidNoMotor = [];

    public static bool isInitialized => GameEngine.Current != null;

    /// <summary>One tap of <paramref name="milliseconds"/>; <paramref name="cancel"/> stops a running one first.</summary>
    public static void Vibrate(long milliseconds, int amplitude = -1, bool cancel = false)
    {
        var motor = Motor(milliseconds);
        if (motor == null)
        {
            return;
        }

        if (cancel)
        {
            motor.Cancel();
        }

        int a = Math.Clamp(amplitude, -1, MaxAmplitude);
        a = a == -1 ? MaxAmplitude : a == 0 ? DesktopDefaultAmplitude : a;
        bool felt = motor.Vibrate(milliseconds, a / (float)MaxAmplitude);
        if (!felt)
        {
            SayNothingShakes(GameEngine.Current!);
        }

        if (Says(felt ? LogLevels.Info : LogLevels.Warning))
        {
            Log.Info(Call(milliseconds) + ", amplitude " + a.ToString(CultureInfo.InvariantCulture) + ": " + (felt ? "Effect called" : "nothing to vibrate"));
        }
    }

    /// <summary>
    /// A waveform: <paramref name="pattern"/> alternates off and on times in milliseconds, starting with off. A
    /// rumble motor takes one duration, so the span from the first on time to the end of the last plays as one tap at
    /// the mean amplitude; a repeating waveform (<paramref name="repeat"/> ≥ 0) would never end and is refused.
    /// </summary>
    public static void Vibrate(long[] pattern, int[]? amplitudes = null, int repeat = -1, bool cancel = false)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        if (repeat >= 0)
        {
            Say(LogLevels.Warning, "Vibrate(pattern): a repeating waveform is not played on this machine");
            return;
        }

        long start = -1, end = 0, elapsed = 0;
        int sum = 0, count = 0;
        for (int i = 0; i < pattern.Length; i++)
        {
            long step = Math.Max(0, pattern[i]);
            if (i % 2 == 1 && step > 0)
            {
                start = start < 0 ? elapsed : start;
                end = elapsed + step;
                sum += amplitudes != null && i < amplitudes.Length ? Math.Clamp(amplitudes[i], 0, MaxAmplitude) : MaxAmplitude;
                count++;
            }

            elapsed += step;
        }

        if (count > 0)
        {
            Vibrate(end - start, Math.Max(1, sum / count), cancel);
        }
    }

    /// <summary>A predefined effect, played as the tap it feels like.</summary>
    public static void VibratePredefined(int effectId, bool cancel = false)
    {
        long length = effectId switch
        {
            PredefinedEffect.EFFECT_TICK => 10,
            PredefinedEffect.EFFECT_CLICK => 20,
            PredefinedEffect.EFFECT_DOUBLE_CLICK => 60,
            PredefinedEffect.EFFECT_HEAVY_CLICK => 40,
            _ => 0,
        };
        if (length == 0)
        {
            Say(LogLevels.Warning, "VibratePredefined(" + effectId.ToString(CultureInfo.InvariantCulture) + "): no such effect");
            return;
        }

        Vibrate(length, -1, cancel);
    }

    /// <summary>"0, 40, 100, 40" (commas or spaces between times in milliseconds) as a pattern; bad entries are skipped.</summary>
    public static long[] ParsePattern(string pattern)
    {
        if (string.IsNullOrWhiteSpace(pattern))
        {
            return [];
        }

        var times = new List<long>();
        foreach (var part in pattern.Split([',', ' ', ';'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (long.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out long t) && t >= 0)
            {
                times.Add(t);
            }
        }

        return [.. times];
    }

    public static bool HasVibrator() => GameEngine.Current?.Vibrator != null;

    /// <summary>A rumble motor takes a strength, so every motor here has amplitude control.</summary>
    public static bool HasAmplitudeControl() => HasVibrator();

    public static void Cancel() => GameEngine.Current?.Vibrator?.Cancel();

    /// <summary>No phone operating system: level 1, as before any is read.</summary>
    public static int GetApiLevel() => 1;

    public static int GetDefaultAmplitude() => DesktopDefaultAmplitude;

    private static IVibrationMotor? Motor(long milliseconds)
    {
        var engine = GameEngine.Current;
        if (engine == null)
        {
            if (Says(LogLevels.Warning))
            {
                Log.Info(Call(milliseconds) + ": Not initialized");
            }

            return null;
        }

        if (engine.Vibrator is { } motor)
        {
            return motor;
        }

        SayNothingShakes(engine);
        if (Says(LogLevels.Warning))
        {
            Log.Info(Call(milliseconds) + ": Device doesn't have Vibrator");
        }

        return null;
    }

    private static void SayNothingShakes(GameEngine engine)
    {
        if (!SaidNoMotor.TryGetValue(engine, out _))
        {
            SaidNoMotor.Add(engine, new object());
            engine.Log.Info(NothingShakesLog);
        }
    }

    // Taps come during play, which allocates nothing: a log line's text is made only when it is logged.
    private static bool Says(LogLevels level) => LogLevel != LogLevels.Disabled && level >= LogLevel;

    private static void Say(LogLevels level, string text)
    {
        if (Says(level))
        {
            Log.Info(text);
        }
    }

    private static string Call(long milliseconds) => "Vibrate(" + milliseconds.ToString(CultureInfo.InvariantCulture) + ")";
}
