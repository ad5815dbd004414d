using Rollway.Engine;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// The root of a level template: its type, and the alternative pieces of its track (a water or a lava ground; easy,
/// medium and hard variants) that composing the level keeps or removes; and its first checkpoint.
/// </summary>
public class Level : Behaviour
{
    public int levelId;
    public LevelType levelType;
    public LevelGroundType levelGround;
    public LevelDifficultyType levelDifficulty;
    public GameObject? checkPointFirst;
    public List<GameObject> levelGroundWaters = [];
    public List<GameObject> levelGroundLavas = [];
    public LevelDifficulty levelDifficultyEasy = new();
    public LevelDifficulty levelDifficultyMedium = new();
    public LevelDifficulty levelDifficultyHard = new();

    public void SetLevelGround(LevelGroundType levelGround, bool destroyDisble)
    {
        bool water = levelGround == LevelGroundType.WATER;
        Show(water ? levelGroundWaters : levelGroundLavas);
        Remove(water ? levelGroundLavas : levelGroundWaters, destroyDisble);
    }

    public void SetLevelDifficulty(LevelDifficultyType levelDifficulty, bool destroyDisble)
    {
        var record = levelDifficulty switch
        {
            LevelDifficultyType.EASY => levelDifficultyEasy,
            LevelDifficultyType.MEDIUM => levelDifficultyMedium,
            LevelDifficultyType.HARD => levelDifficultyHard,
            _ => null,
        };
        if (record == null)
        {
            return;
        }

        Show(record.enableGos);
        Remove(record.disableGos, destroyDisble);
    }

    /// <summary>
    /// The last active zone under the level flagged as first checkpoint; "cp" is logged for every extra one. The level
    /// is composed before it is activated, so "active" means active within the level.
    /// </summary>
    public void SetLevelCheckPointFirst()
    {
        checkPointFirst = null;
        foreach (var zone in gameObject.GetComponentsInChildren<DetectionZone>(includeInactive: true))
        {
            if (!zone.checkPointFirst || !zone.enabled || !ActiveWithinLevel(zone.transform))
            {
                continue;
            }

            if (checkPointFirst != null)
            {
                Log.Error("cp");
            }

            checkPointFirst = zone.gameObject;
        }
    }

    // Start, when every model of the level has made its material: the ground under the track becomes moving water
    // or glowing lava reaching to the horizon, whatever plain model the level drew it with.
    protected override void Start()
    {
        DressGround(levelGroundWaters, "WATER");
        DressGround(levelGroundLavas, "LAVA");
    }

    private static void DressGround(List<GameObject> grounds, string keyword)
    {
        foreach (var go in grounds)
        {
            if (!IsAlive(go))
            {
                continue;
            }

            HorizonGround.Stretch(go);
            foreach (var r in go.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                for (int i = 0; i < r.materialCount; i++)
                {
                    if (r.GetSharedMaterial(i) is { } m)
                    {
                        m.shader = ShaderNames.Water;
                        m.DisableKeyword(keyword == "LAVA" ? "WATER" : "LAVA");
                        m.EnableKeyword(keyword);
                        if (keyword == "WATER")
                        {
                            // The sea takes the colour of the world the level is in.
                            m.SetFloat(ShaderNames.WorldWater, 1f);
                        }
                    }
                }
            }
        }
    }

    private bool ActiveWithinLevel(Transform t)
    {
        for (; t != null && t != transform; t = t.parent!)
        {
            if (!t.gameObject.activeSelf)
            {
                return false;
            }
        }

        return true;
    }

    private static void Show(List<GameObject> pieces)
    {
        foreach (var go in pieces)
        {
            if (IsAlive(go))
            {
                go.SetActive(true);
            }
        }
    }

    private static void Remove(List<GameObject> pieces, bool destroy)
    {
        foreach (var go in pieces)
        {
            if (!IsAlive(go))
            {
                continue;
            }

            if (destroy)
            {
                DestroyImmediate(go);
            }
            else
            {
                go.SetActive(false);
            }
        }
    }
}
