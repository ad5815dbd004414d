using Raylib_cs;
using Rollway.Engine.Platform;

namespace Rollway.Platform.Input;

/// <summary>
/// The desktop's only vibration motor: the rumble of the first connected gamepad that raylib can drive. Without a
/// gamepad nothing shakes.
/// </summary>
public sealed class GamepadRumble : IVibrationMotor
{
    private const int Pads = 4;

    public string Description => "the gamepad's rumble";

    public bool Vibrate(long milliseconds, float strength)
    {
        int pad = FirstPad();
        if (pad < 0 || milliseconds <= 0)
        {
            return false;
        }

        float s = Math.Clamp(strength, 0f, 1f);
        Raylib.SetGamepadVibration(pad, s, s, milliseconds / 1000f);
        return true;
    }

    public void Cancel()
    {
        int pad = FirstPad();
        if (pad >= 0)
        {
            Raylib.SetGamepadVibration(pad, 0f, 0f, 0f);
        }
    }

    private static int FirstPad()
    {
        if (!Raylib.IsWindowReady())
        {
            return -1;
        }

        for (int i = 0; i < Pads; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                return i;
            }
        }

        return -1;
    }
}
