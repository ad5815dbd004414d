using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// The level's look and the player's camera choices. This holds the stored camera preferences ("CAMERA_ANGLE_2",
/// "CAMERA_TYPE_2"), loaded lazily and saved at once when they change; the skies and themes join it later.
/// </summary>
public class LevelThemeManager : SceneSingleton<LevelThemeManager>
{
    private const string CameraAngleKey = "CAMERA_ANGLE_2";
    private const string CameraTypeKey = "CAMERA_TYPE_2";

    /// <summary>Camera angle on a fresh install (0 = free rotation).</summary>
    public int initialCameraAngle;

    /// <summary>Camera type on a fresh install.</summary>
    public int initialCameraType = 1;

    private int cameraAngleValue = -1;
    private int cameraTypeValue = -1;

    public int cameraAngle
    {
        get => Load(ref cameraAngleValue, CameraAngleKey, initialCameraAngle);
        set => Store(ref cameraAngleValue, CameraAngleKey, initialCameraAngle, value);
    }

    public int cameraType
    {
        get => Load(ref cameraTypeValue, CameraTypeKey, initialCameraType);
        set => Store(ref cameraTypeValue, CameraTypeKey, initialCameraType, value);
    }

    private int Load(ref int held, string key, int initial)
    {
        if (held < 0)
        {
            held = Engine.Prefs.GetInt(key, initial);
        }

        return held;
    }

    private void Store(ref int held, string key, int initial, int value)
    {
        if (value == Load(ref held, key, initial))
        {
            return;
        }

        held = Math.Max(value, 0);
        Engine.Prefs.SetInt(key, held);
        Engine.Prefs.Save();
    }
}
