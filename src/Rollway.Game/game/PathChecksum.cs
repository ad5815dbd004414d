using System.Numerics;

namespace com.qev.game;

/// <summary>
/// A figure for the way the ball went: its position, to the bit, folded in frame by frame. Two runs of a level with
/// the same figure took the same path, which a finish time rounded to hundredths cannot show.
/// </summary>
public struct PathChecksum
{
    private const uint Offset = 2166136261;
    private const uint Prime = 16777619;

    private uint hash;
    private bool started;

    /// <summary>The figure so far (that of no position at all before the first).</summary>
    public readonly uint Value => started ? hash : Offset;

    public void Add(Vector3 position)
    {
        if (!started)
        {
            hash = Offset;
            started = true;
        }

        hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(position.X)) * Prime;
        hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(position.Y)) * Prime;
        hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(position.Z)) * Prime;
    }
}
