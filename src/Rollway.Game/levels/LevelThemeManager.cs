using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// The look of the world around the track: the skies (each a sky material with a lighting theme), the sun, the fog,
/// the water colour, the track's palette and the follow camera's drawing distances; and the player's camera choices.
/// The saved sky ("LEVELTHEME_SKY_HDR") is the one the game shows for the current level; a sky can also be shown
/// without saving it. Stored values are loaded on first use and saved at once.
/// </summary>
public class LevelThemeManager : SceneSingleton<LevelThemeManager>
{
    public const string SkyKey = "LEVELTHEME_SKY_HDR";
    public const string CameraAngleKey = "CAMERA_ANGLE_2";
    public const string CameraTypeKey = "CAMERA_TYPE_2";
    public const string ChangeWorldLevelIdKey = "CHANGE_WORLD_LEVEL_ID";

    /// <summary>Fog from just behind the camera to this far: past it everything is the horizon's colour.</summary>
    public const float FogStart = -25f, FogEnd = 400f;

    /// <summary>The follow camera's far plane, and how far it draws the objects of every layer.</summary>
    public const float FarClip = 4100f, LayerCullDistance = 410f;

    public const string TrackMainColor = ShaderNames.TrackMainColor;
    public const string TrackAltColor = "_TrackAltColor";
    public const string TrackKerbColor = "_TrackKerbColor";
    public const string TrackSideColor = "_TrackSideColor";
    public const string WaterSimpleColor = "_WaterSimpleColor";

    /// <summary>The object whose active descendants carry the skies, in hierarchy order.</summary>
    public GameObject? skiesTemplate;

    /// <summary>The sun light; its parent turns by the theme's <see cref="LevelTheme.sunAngle"/>.</summary>
    public Light? sun;

    /// <summary>Cameras whose background takes the fog colour.</summary>
    public List<Camera> cameras = [];

    /// <summary>Sky index of a fresh install.</summary>
    public int initialLevelSkyTheme;

    /// <summary>Camera angle on a fresh install (0 = free rotation).</summary>
    public int initialCameraAngle;

    /// <summary>Camera type on a fresh install.</summary>
    public int initialCameraType = 1;

    public int initialChangeWorldLevelId = 1;

    /// <summary>Raised with the new saved sky index at every write of it.</summary>
    public static event Action<int> LevelThemeSkyHDRUpdated = delegate { };

    private readonly StoredInt sky = new(SkyKey);
    private readonly StoredInt cameraAngleValue = new(CameraAngleKey);
    private readonly StoredInt cameraTypeValue = new(CameraTypeKey);
    private readonly StoredInt changeWorldLevelIdValue = new(ChangeWorldLevelIdKey);
    private readonly float[] cullDistances = new float[32];
    private List<CharacterSky>? skies;
    private int selected = -1;

    /// <summary>The skies, collected on first use from the active descendants of <see cref="skiesTemplate"/>.</summary>
    public List<CharacterSky> characterSkies => skies ??= CollectSkies();

    public int skyCount => characterSkies.Count;

    /// <summary>The saved sky; a write outside the skies saves 0, announces it and shows it.</summary>
    public int levelThemeSkyHDRCurrrent
    {
        get => sky.Get(Engine.Prefs, initialLevelSkyTheme);
        set
        {
            value = InRange(value);
            sky.Set(Engine.Prefs, value, save: true);
            LevelThemeSkyHDRUpdated(value);
            levelThemeSkyHDRSelect = value;
        }
    }

    /// <summary>The sky shown (the saved one until another is shown); a write shows a sky without saving it.</summary>
    public int levelThemeSkyHDRSelect
    {
        get
        {
            if (selected < 0)
            {
                selected = levelThemeSkyHDRCurrrent;
            }

            return selected;
        }
        set => Show(InRange(value));
    }

    /// <summary>The entry of the saved sky, or null when there is none.</summary>
    public CharacterSky? currentSky => At(levelThemeSkyHDRCurrrent);

    /// <summary>The entry of the sky shown, or null when there is none.</summary>
    public CharacterSky? selectedSky => At(levelThemeSkyHDRSelect);

    /// <summary>The first theme of the sky shown, or null.</summary>
    public LevelTheme? currentLevelTheme => selectedSky is { levelThemes.Count: > 0 } s ? s.levelThemes[0] : null;

    /// <summary>The name of the saved sky, as the level record reports the world; null without skies.</summary>
    public string? currentSkyName => currentSky?.characterName;

    public int cameraAngle
    {
        get => cameraAngleValue.Get(Engine.Prefs, initialCameraAngle);
        set => StoreIfChanged(cameraAngleValue, initialCameraAngle, value);
    }

    public int cameraType
    {
        get => cameraTypeValue.Get(Engine.Prefs, initialCameraType);
        set => StoreIfChanged(cameraTypeValue, initialCameraType, value);
    }

    /// <summary>A stored level number; every write saves it.</summary>
    public int changeWorldLevelId
    {
        get => changeWorldLevelIdValue.Get(Engine.Prefs, initialChangeWorldLevelId);
        set => changeWorldLevelIdValue.Set(Engine.Prefs, Math.Max(value, 0), save: true);
    }

    /// <summary>
    /// Lights the world with the shown sky's theme: the water and fog globals, the sun, the fog and background
    /// colours, the track's palette, and the sun's and the sky's turn. With <paramref name="select"/> false the saved
    /// sky is shown first.
    /// </summary>
    public void SetTheme(bool select)
    {
        var theme = currentLevelTheme;
        if (theme == null)
        {
            ReportMissingTheme(selectedSky);
            return;
        }

        Shader.DisableKeyword("WATER");
        Shader.DisableKeyword("LAVA");
        var settings = Engine.Graphics.Settings;
        Shader.SetGlobalFloat(RenderSettings.FogStartParameter, settings.fogStartDistance);
        Shader.SetGlobalFloat(RenderSettings.FogEndParameter, settings.fogEndDistance);
        Shader.SetGlobalColor(WaterSimpleColor, theme.waterSimpleColor);
        Shader.SetGlobalColor(TrackMainColor, theme.trackMainColor);
        Shader.SetGlobalColor(TrackAltColor, theme.trackAltColor);
        Shader.SetGlobalColor(TrackKerbColor, theme.trackKerbColor);
        Shader.SetGlobalColor(TrackSideColor, theme.trackSideColor);
        if (sun != null)
        {
            sun.transform.localRotation = GameMath.Euler(theme.sunRotation);
            sun.color = theme.sunColor;
            sun.intensity = theme.sunIntensity;
            sun.shadowStrength = theme.sunShadowStrength;
        }

        settings.fogColor = theme.fogColor;
        settings.ambientLight = theme.ambientLight;
        foreach (var camera in cameras)
        {
            if (camera != null)
            {
                camera.backgroundColor = theme.fogColor;
            }
        }

        if (!select)
        {
            levelThemeSkyHDRSelect = levelThemeSkyHDRCurrrent;
        }

        if (sun != null && sun.transform.parent is { } pivot)
        {
            pivot.localRotation = GameMath.Euler(0f, -theme.sunAngle, 0f);
        }

        settings.skybox?.SetFloat(RenderSettings.SkyRotationParameter, theme.sunAngle);
    }

    private void Show(int index)
    {
        var entry = At(index);
        if (entry == null)
        {
            // No skies in this scene: there is nothing to show, and the index is all there is to keep.
            selected = index;
            return;
        }

        if (entry.levelThemes.Count == 0 || entry.levelThemes[0] == null)
        {
            ReportMissingTheme(entry);
            return;
        }

        var settings = Engine.Graphics.Settings;
        if (entry.material != null)
        {
            settings.skybox = entry.material;
        }

        settings.fog = true;
        settings.fogStartDistance = FogStart;
        settings.fogEndDistance = FogEnd;
        if (GameManager.Instance is { movingBall: { } ball } && ball.smoothFollowCamera is { } rig && rig.cameraComponent is { } camera)
        {
            camera.farClipPlane = FarClip;
            Array.Fill(cullDistances, LayerCullDistance);
            camera.layerCullDistances = cullDistances;
        }

        selected = index;
        SetTheme(true);
    }

    private static void ReportMissingTheme(CharacterSky? entry)
    {
        if (entry != null)
        {
            Log.Error($"LevelThemeManager: the sky '{entry.characterName}' ({entry.Name}) has no theme in its levelThemes; the world keeps its previous look.");
        }
    }

    private int InRange(int index) => index >= 0 && index < skyCount ? index : 0;

    private CharacterSky? At(int index) => index >= 0 && index < skyCount ? characterSkies[index] : null;

    private List<CharacterSky> CollectSkies()
    {
        var found = new List<CharacterSky>();
        if (skiesTemplate != null)
        {
            Collect(skiesTemplate.transform, found);
        }

        return found;
    }

    private static void Collect(Transform parent, List<CharacterSky> found)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.gameObject.activeSelf)
            {
                continue;
            }

            foreach (var entry in child.gameObject.GetComponents<CharacterSky>())
            {
                found.Add(entry);
            }

            Collect(child, found);
        }
    }

    private void StoreIfChanged(StoredInt stored, int initial, int value)
    {
        if (value != stored.Get(Engine.Prefs, initial))
        {
            stored.Set(Engine.Prefs, Math.Max(value, 0), save: true);
        }
    }
}
