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

    private readonly StoredInt sky = new("LEVELTHEME_SKY_HDR");
    private readonly StoredInt cameraAngleValue = new(CameraAngleKey);
    private readonly StoredInt cameraTypeValue = new(CameraTypeKey);

    public int cameraAngle
    {
        get => cameraAngleValue.Get(Engine.Prefs, initialCameraAngle);
        set => StoreIfChanged(cameraAngleValue, initialCameraAngle, Math.Max(value, 0));
    }

    public int cameraType
    {
        get => cameraTypeValue.Get(Engine.Prefs, initialCameraType);
        set => StoreIfChanged(cameraTypeValue, initialCameraType, Math.Max(value, 0));
    }

    /// <summary>The saved sky; an index outside the skies becomes 0. Saved at once.</summary>
    public int levelThemeSkyHDRCurrrent
    {
        get => sky.Get(Engine.Prefs, initialLevelSkyTheme);
        set => StoreIfChanged(sky, initialLevelSkyTheme, value >= 0 && value < skyCount ? value : 0);
    }

    /// <summary>The name of the saved sky, as reported in the level record (none until skies arrive).</summary>
    public string? currentSkyName => null;

    private void StoreIfChanged(StoredInt stored, int initial, int value)
    {
        if (value != stored.Get(Engine.Prefs, initial))
        {
            stored.Set(Engine.Prefs, value, save: true);
        }
    }
}
