namespace Rollway.Engine.Platform;

/// <summary>Something that can shake in the player's hands: a phone's vibrator, a gamepad's rumble motors.</summary>
public interface IVibrationMotor
{
    /// <summary>What shakes, for the log ("the gamepad's rumble").</summary>
    string Description { get; }

    /// <summary>Shakes for <paramref name="milliseconds"/> at <paramref name="strength"/> (0..1); false when nothing could.</summary>
    bool Vibrate(long milliseconds, float strength);

    /// <summary>Stops a running vibration.</summary>
    void Cancel();
}
