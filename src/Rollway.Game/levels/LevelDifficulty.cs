/*
 * Lists the track pieces that Level.SetLevelDifficulty activates, and those it then deactivates or
 * destroys.
 */
using Rollway.Engine;

namespace com.qev.game;

/// <summary>The pieces one difficulty shows and removes.</summary>
public sealed class LevelDifficulty : IInstanceCopy
{
    public List<GameObject> enableGos = [];
    public List<GameObject> disableGos = [];

    /// <summary>
    /// Fresh lists, each piece passed through context.Map, so the copy shares neither list with its
    /// source.
    /// </summary>
    object IInstanceCopy.CopyForInstance(InstanceCopyContext context) => new LevelDifficulty
    {
        enableGos = enableGos.Select(context.Map).ToList(),
        disableGos = disableGos.Select(context.Map).ToList(),
    };
}
