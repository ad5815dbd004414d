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

    /// <summary>Sky index of a fresh install.</summary>
    public int initialLevelSkyTheme;

    /// <summary>The skies to choose from (none yet: every index falls back to 0).</summary>
    public int skyCount;

    private const string SkyKey = "LEVELTHEME_SKY_HDR";
    private int skyValue = -1;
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

    /// <summary>The saved sky; an index outside the skies becomes 0. Saved at once.</summary>
    public int levelThemeSkyHDRCurrrent
    {
        get => Load(ref skyValue, SkyKey, initialLevelSkyTheme);
        set
        {
            value = value >= 0 && value < skyCount ? value : 0;
            if (value == Load(ref skyValue, SkyKey, initialLevelSkyTheme))
            {
                return;
            }

            skyValue = value;
            Engine.Prefs.SetInt(SkyKey, value);
            Engine.Prefs.Save();
        }
    }

    /// <summary>The name of the saved sky, as reported in the level record (none until skies arrive).</summary>
    public string? currentSkyName => null;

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
