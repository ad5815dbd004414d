using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// Short haptic taps for gameplay moments, at most one per 0.06 s, and the player's vibration switch. A desktop
/// has no vibrator: a tap is counted, which is what the rest of the game and its tests can observe.
/// </summary>
public class VibrationManager : SceneSingleton<VibrationManager>
{
    private const float MinimumGap = 0.06f;

    public bool isActive = true;
    public bool isWaiting;

    /// <summary>Taps made in this run.</summary>
    public int vibrations;

    private readonly StoredInt vibrationSwitch = new("VIBRATION");

    /// <summary>The player switched vibration off ("VIBRATION" is 0).</summary>
    public bool isVibrationOff => vibrationSwitch.Get(Engine.Prefs, 1) == 0;

    /// <summary>One gameplay tap, unless one was made less than 0.06 s ago.</summary>
    public void Vibrate()
    {
        if (!isActive || isVibrationOff || isWaiting)
        {
            return;
        }

        vibrations++;
        isWaiting = true;
        StartRoutine(Wait());
    }

    private System.Collections.IEnumerator Wait()
    {
        yield return new WaitForSecondsRealtime(MinimumGap);
        isWaiting = false;
    }
}
