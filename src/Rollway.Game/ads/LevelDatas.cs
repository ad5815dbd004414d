namespace com.qev.game;

/// <summary>The analytics record of one level in play, made fresh at every level start and filled as it goes.</summary>
public sealed class LevelDatas
{
    public int level_number;
    public string? level_type;
    public int level_count;
    public int level_loop;
    public bool level_random;
    public bool level_replay;
    public int level_continue;
    public int level_health_down;
    public int level_health_up;
    public int level_coin_up;
    public int level_coin_total;
    public int level_health_total;
    public int level_time;
    public string? level_world;
    public string? level_ball;
    public string? level_camera;
    public string? level_result;

    /// <summary>A copy of the record as it stands now.</summary>
    public LevelDatas Copy() => (LevelDatas)MemberwiseClone();
}
