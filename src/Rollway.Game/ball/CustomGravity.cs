using System.Numerics;
using System.Runtime.CompilerServices;
using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// The gravity field: the sum of the enabled gravity sources. Bodies that should fall ask it for the pull at their
/// position and apply it themselves. The field belongs to the running game (one per engine, so games run side by
/// side in tests do not share sources).
/// </summary>
public static class CustomGravity
{
    private static readonly ConditionalWeakTable<GameEngine, List<GravitySource>> Fields = new();

    private static List<GravitySource> sources => Fields.GetValue(GameEngine.Require(), static _ => []);

    public static IReadOnlyList<GravitySource> Sources => sources;

    public static void Register(GravitySource source) => sources.Add(source);

    public static void Unregister(GravitySource source) => sources.Remove(source);

    public static Vector3 GetGravity(Vector3 position)
    {
        var list = sources;
        var g = Vector3.Zero;
        for (int i = 0; i < list.Count; i++)
        {
            g += list[i].GetGravity(position);
        }

        return g;
    }

    public static Vector3 GetGravity(Vector3 position, out Vector3 upAxis)
    {
        var g = GetGravity(position);
        upAxis = -GameMath.Normalize(g);
        return g;
    }

    /// <param name="magnitude">The plain mean of the sources' magnitudes (not the length of the sum); 0 with no source.</param>
    public static Vector3 GetGravity(Vector3 position, out Vector3 upAxis, out float magnitude)
    {
        var g = GetGravity(position, out upAxis);
        var list = sources;
        float sum = 0;
        for (int i = 0; i < list.Count; i++)
        {
            sum += list[i].gravityMagnitude;
        }

        // A level without a source is a content error; a zero keeps the ball's velocity finite meanwhile.
        magnitude = list.Count > 0 ? sum / list.Count : 0f;
        return g;
    }
}
