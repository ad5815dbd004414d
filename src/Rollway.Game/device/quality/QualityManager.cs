using System.Globalization;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// The graphics quality tiers: holds the stored tier index ("GAME_QUALITY_INDEX") and applies a tier's row of
/// <see cref="QualityTier.All"/> to the engine's quality settings, the physics step and the water, and publishes the
/// ball's physics-step factor <see cref="maxAcceleration"/> (1 / (physics step × 60)) after every change.
/// </summary>
public class QualityManager : SceneSingleton<QualityManager>
{
    public const string QualityIndexKey = "GAME_QUALITY_INDEX";

    /// <summary>The highest tier the game picks on instanced-drawing hardware when nothing is stored.</summary>
    public const int DefaultTier = 3;

    private const float PhysicsStep = 0.02f;
    private const float CatchUpLimit = 0.05f;

    /// <summary>Raised with <see cref="maxAcceleration"/> each time a tier is applied.</summary>
    public static event Action<float> maxAccelerationUpdate = delegate { };

    /// <summary>The physics step the last applied tier set (0 until one was applied).</summary>
    [ThreadStatic]
    public static float fixedDeltaTime;

    public int qualityMax = 3;

    /// <summary>Labels that show the current tier's name.</summary>
    public List<TextLabel?> texts = [];

    /// <summary>Whether the engine's log lines are written (errors always are).</summary>
    public bool engineLogger = true;

    public WaterMode waterMode = WaterMode.Refractive;

    public int waterTextureSize = 128;

    public float maxAcceleration = 1f;

    private int _QUALITY_INDEX = -1;

    /// <summary>The current tier, loaded on first read; a write clamps to 0..<see cref="qualityMax"/>, stores and saves.</summary>
    public int QUALITY_INDEX
    {
        get
        {
            if (_QUALITY_INDEX == -1)
            {
                _QUALITY_INDEX = Engine.Prefs.GetInt(QualityIndexKey, Engine.Graphics.supportsInstancing ? DefaultTier : 0);
            }

            return _QUALITY_INDEX;
        }
        set
        {
            _QUALITY_INDEX = Math.Clamp(value, 0, Math.Max(0, qualityMax));
            Engine.Prefs.SetInt(QualityIndexKey, _QUALITY_INDEX);
            Engine.Prefs.Save();
        }
    }

    protected override void Awake()
    {
        EngineLogger(engineLogger);
        UpdateSettings();
    }

    protected override void Start()
    {
        EngineLogger(engineLogger);
        UpdateSettings();
    }

    public void QualityUp(TextLabel? label = null) => Step(+1, label);

    public void QualityDown(TextLabel? label = null) => Step(-1, label);

    public void SetQuality(int qualityId)
    {
        QUALITY_INDEX = Math.Clamp(qualityId, 0, qualityMax);
        Apply();
    }

    /// <summary>Sets the tier typed into <paramref name="label"/>; text that is not a whole number is refused and changes nothing.</summary>
    public void SetQuality(TextLabel label)
    {
        if (!int.TryParse(label.text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            Log.Error($"The quality label's text \"{label.text}\" is not a tier number.");
            return;
        }

        id = Math.Clamp(id, 0, qualityMax);
        label.text = id.ToString(CultureInfo.InvariantCulture);
        QUALITY_INDEX = id;
        Apply();
    }

    /// <summary>The next tier, wrapping past <see cref="qualityMax"/> to 0.</summary>
    public void SetQualityToggle()
    {
        int next = QUALITY_INDEX + 1;
        QUALITY_INDEX = next > qualityMax ? 0 : next;
        Apply();
    }

    /// <summary>Re-applies the current tier's settings.</summary>
    public void UpdateQualitySettings() => Apply();

    /// <summary>Fits the shadow map closely around the near view.</summary>
    public void SetClosefit() => Engine.Graphics.Quality.shadowProjection = Rollway.Engine.Rendering.ShadowProjection.CloseFit;

    /// <summary>Turns the engine's log output on or off, and remembers the choice.</summary>
    public void EngineLogger(bool enable)
    {
        engineLogger = enable;
        Engine.Log.Enabled = enable;
    }

    private void Step(int by, TextLabel? label)
    {
        QUALITY_INDEX = Math.Clamp(QUALITY_INDEX + by, 0, qualityMax);
        if (label != null)
        {
            label.text = QUALITY_INDEX.ToString(CultureInfo.InvariantCulture);
        }

        Apply();
    }

    // The setters apply twice in a row, as the tier changes are specified; the second run changes nothing.
    private void Apply()
    {
        UpdateSettings();
        UpdateSettings();
    }

    private void UpdateSettings()
    {
        int index = QUALITY_INDEX;
        var time = Engine.Time;
        if ((uint)index < (uint)QualityTier.All.Count)
        {
            var tier = QualityTier.All[index];
            var q = Engine.Graphics.Quality;
            ScreenResolutionManager.Instance.targetWidth = tier.renderWidthCap;
            q.antiAliasing = tier.antiAliasing;
            q.shadowResolution = tier.shadowResolution;
            q.softShadows = tier.softShadows;
            q.shadowDistance = tier.shadowDistance;
            q.shadowProjection = tier.shadowProjection;
            q.targetFrameRate = tier.targetFrameRate;
            q.vSyncCount = tier.vSyncCount;
            time.fixedDeltaTime = PhysicsStep;
            fixedDeltaTime = PhysicsStep;
            time.maximumDeltaTime = CatchUpLimit;
            waterMode = tier.waterMode;
            waterTextureSize = tier.waterTextureSize;
            foreach (var text in texts)
            {
                if (text != null)
                {
                    text.text = tier.label;
                }
            }
        }

        // The ball was tuned at 60 steps a second: the factor keeps its speed change per step what it was there.
        maxAcceleration = 1f / (time.fixedDeltaTime * 60f);
        maxAccelerationUpdate(maxAcceleration);
    }
}
