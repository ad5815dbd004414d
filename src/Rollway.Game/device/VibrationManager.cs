using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// Short haptic taps for gameplay moments, at most one per 0.06 s, with a selectable tap length and the player's
/// vibration switch. Taps reach the machine's motor through <see cref="Vibration"/>.
/// </summary>
public class VibrationManager : SceneSingleton<VibrationManager>
{
    private const float MinimumGap = 0.06f;

    public bool isActive = true;
    public bool isWaiting;

    /// <summary>Taps handed to the motor in this run.</summary>
    public int vibrations;

    /// <summary>The tap length, 0 to 10 (see <see cref="TapMilliseconds"/>).</summary>
    public int vibrateType = 9;

    private static readonly int[] TapMilliseconds = [1, 2, 3, 4, 5, 6, 10, 20, 30, 40, 50];
    private readonly StoredInt vibrationSwitch = new("VIBRATION");
    private double waitEnds;

    /// <summary>The player switched vibration off ("VIBRATION" is 0).</summary>
    public bool isVibrationOff => vibrationSwitch.Get(Engine.Prefs, 1) == 0;

    /// <summary>Length of one tap of the current type, in milliseconds.</summary>
    public int tapLength => TapMilliseconds[Math.Clamp(vibrateType, 0, TapMilliseconds.Length - 1)];

    public void SetVibrationOn(bool isOn) => vibrationSwitch.Set(Engine.Prefs, isOn ? 1 : 0, save: false);

    public void ToggleVibration() => SetVibrationOn(isVibrationOff);

    /// <summary>The next tap length, wrapping from 10 to 0.</summary>
    public void VibrateNext() => VibrateTypeNext();

    public int VibrateTypeNext()
    {
        vibrateType = vibrateType >= TapMilliseconds.Length - 1 ? 0 : vibrateType + 1;
        Log.Info("vibrate: " + vibrateType);
        return vibrateType;
    }

    /// <summary>Sets the tap length; a type above 10 becomes 0.</summary>
    public int VibrateType(int vibrateType)
    {
        this.vibrateType = vibrateType > TapMilliseconds.Length - 1 ? 0 : vibrateType;
        return this.vibrateType;
    }

    /// <summary>One gameplay tap of the current length, unless one was made less than 0.06 s ago.</summary>
    public void Vibrate()
    {
        if (!isActive || isVibrationOff || isWaiting)
        {
            return;
        }

        isWaiting = true;
        waitEnds = Time.unscaledTimeAsDouble + MinimumGap;
        TapVibrateCustom(tapLength);
    }

    /// <summary>A tap of <paramref name="time"/> milliseconds at full strength, leaving a running vibration be.</summary>
    public void TapVibrateCustom(int time)
    {
        if (!isActive || isVibrationOff)
        {
            return;
        }

        vibrations++;
        Vibration.Vibrate(time, -1, false);
    }

    // The stored switch is the one the game runs with from its first frame.
    protected override void Start() => SetVibrationOn(!isVibrationOff);

    protected override void Update()
    {
        if (isWaiting && Time.unscaledTimeAsDouble >= waitEnds)
        {
            isWaiting = false;
        }
    }
}
