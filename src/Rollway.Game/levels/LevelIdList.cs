namespace com.qev.game;

/// <summary>One list of the catalogue, in play order.</summary>
public sealed class LevelIdList
{
    public List<LevelId> levelIdLists = [];
    public List<int> levelIdList = [];
}
