/*
 * Taps go through VibrationManager to a motor that only records them, so a test can compare
 * exactly what got past the stored switch and the rate limit. Scene sets the motor and the
 * VIBRATION preference before the screens are built, and each test then picks up the manager from
 * VibrationManager.Instance, so the scene must exist first. The last theory needs no scene,
 * because it calls the pattern parser directly.
 */
using com.qev.game;
using Rollway.Engine.Platform;
using Rollway.Game.Tests.game;

namespace Rollway.Game.Tests.device;

/// <summary>Gameplay taps through the vibration switch, the rate limit and the bridge to the machine's motor.</summary>
public class VibrationTests
{
    /// <summary>
    /// The felt argument is what Vibrate answers: false plays a motor that takes the call while
    /// nothing shakes.
    /// </summary>
    private sealed class RecordingMotor(bool felt = true) : IVibrationMotor
    {
        public List<(long Milliseconds, float Strength)> Taps { get; } = [];

        public string Description => "a test motor";

        public bool Vibrate(long milliseconds, float strength)
        {
            Taps.Add((milliseconds, strength));
            return felt;
        }

        public void Cancel()
        {
        }
    }

    private static GameScreens Scene(IVibrationMotor? motor, int vibration = 1)
        => new(beforeBuild: t =>
        {
            t.Engine.Vibrator = motor;
            t.Engine.Prefs.SetInt("VIBRATION", vibration);
        });

    [Fact]
    public void Two_taps_within_six_hundredths_of_a_second_vibrate_once_for_the_tap_length_at_full_strength()
    {
        var motor = new RecordingMotor();
        using var s = Scene(motor);
        var vibration = VibrationManager.Instance!;

        double tapped = s.T.Time.unscaledTimeAsDouble;
        vibration.Vibrate();
        s.T.Frame();
        vibration.Vibrate();
        // The second tap, one frame later, is dropped and not queued: the list compared at the end
        // holds no late copy of it.
        Assert.Equal([(40L, 1f)], motor.Taps);

        Assert.True(s.Until(() => !vibration.isWaiting, 1f));
        Assert.True(s.T.Time.unscaledTimeAsDouble - tapped >= 0.06, "the wait lasts 0.06 s");
        // Type 6 gives a 10 ms tap, against the 40 ms of the type in force at the start.
        vibration.VibrateType(6);
        vibration.Vibrate();
        Assert.Equal([(40L, 1f), (10L, 1f)], motor.Taps);
    }

    [Fact]
    public void With_vibration_switched_off_no_tap_reaches_the_motor_and_switching_it_on_is_stored()
    {
        var motor = new RecordingMotor();
        using var s = Scene(motor, vibration: 0);
        var vibration = VibrationManager.Instance!;

        vibration.Vibrate();
        vibration.TapVibrateCustom(25);
        Assert.Empty(motor.Taps);

        vibration.ToggleVibration();
        // Only this tap arrives, so the two refused while the switch was off are not replayed.
        vibration.TapVibrateCustom(25);
        Assert.Equal([(25L, 1f)], motor.Taps);
        Assert.Equal(1, s.T.Engine.Prefs.GetInt("VIBRATION"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_machine_where_nothing_shakes_says_so_once(bool motorWithoutGamepad)
    {
        using var s = Scene(motorWithoutGamepad ? new RecordingMotor(felt: false) : null);
        var vibration = VibrationManager.Instance!;

        vibration.TapVibrateCustom(20);
        vibration.TapVibrateCustom(30);

        // Both taps count although neither was felt; only the log line is held to one.
        Assert.Equal(2, vibration.vibrations);
        Assert.Single(s.T.Logs.Lines, l => l.Message == Vibration.NothingShakesLog);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Taps_in_steady_play_allocate_nothing_with_or_without_a_motor(bool motor)
    {
        using var s = Scene(motor ? new RecordingMotor() : null);
        var vibration = VibrationManager.Instance!;
        // Room for 64 taps keeps the recording list from growing, which would show up as
        // allocation by the code under test.
        if (motor)
        {
            ((RecordingMotor)s.T.Engine.Vibrator!).Taps.Capacity = 64;
        }

        // A first tap outside the measurement takes the one-time work, such as the log line
        // written when there is no motor.
        vibration.TapVibrateCustom(10);
        Assert.Equal(0, Rollway.Testing.SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                vibration.TapVibrateCustom(20);
            }
        }));
    }

    [Fact]
    public void The_tap_length_steps_through_its_eleven_types_and_wraps()
    {
        using var s = Scene(null);
        var vibration = VibrationManager.Instance!;

        // Types run from 0 to 10: 12 is out of range and comes back as 0, and stepping on from 10
        // wraps to 0, whose tap length is 1.
        Assert.Equal(0, vibration.VibrateType(12));
        Assert.Equal(10, vibration.VibrateType(10));
        vibration.VibrateNext();
        Assert.Equal(0, vibration.vibrateType);
        Assert.Contains(s.T.Logs.Lines, l => l.Message == "vibrate: 0");
        Assert.Equal(1, vibration.tapLength);
    }

    [Theory]
    [InlineData("0, 40, 100, 40", new long[] { 0, 40, 100, 40 })]
    [InlineData("10 x -5 20", new long[] { 10, 20 })]
    [InlineData("", new long[0])]
    public void A_text_pattern_reads_as_its_times_and_skips_what_is_not_one(string text, long[] times)
        => Assert.Equal(times, Vibration.ParsePattern(text));
}
