using Rollway.Engine;
using Rollway.Engine.Content;

namespace com.qev.game;

/// <summary>
/// Deals the finish cubes into lanes across the road once per level, in a random order, so the run-out looks
/// different each time while every lane stays filled.
/// </summary>
public class LevelFinishCubeRandomPosition : Behaviour, IContentChecked
{
    public const float LaneWidth = 0.25f;

    /// <summary>The lane of the i-th cube dealt: the outer lanes first, the middle lane last and for every extra cube.</summary>
    private static readonly int[] Slots = [0, 6, 1, 5, 2, 4];
    private const int ExtraSlot = 3;

    public GameObject? cubesParent;
    public float positionRangeZ = 0.25f;

    private bool arranged;

    public static int Slot(int i) => i < Slots.Length ? Slots[i] : ExtraSlot;

    public string? ContentProblem() => cubesParent == null ? "the finish cubes need their cubesParent" : null;

    protected override void Start() => RandomPosition();

    public void RandomPosition()
    {
        if (arranged || cubesParent == null)
        {
            return;
        }

        arranged = true;

        // Only cubes that exist on both counts can be dealt.
        int n = Math.Min(cubesParent.transform.childCount, transform.childCount);
        Span<int> order = n <= 64 ? stackalloc int[n] : new int[n];
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
        }

        var random = Engine.Random;
        for (int i = 0; i < n; i++)
        {
            int pick = random.Next(i, n);
            (order[i], order[pick]) = (order[pick], order[i]);
            var cube = transform.GetChild(order[i]);
            var p = cube.localPosition;
            p.Z = Slot(i) * LaneWidth - positionRangeZ;
            cube.localPosition = p;
        }
    }
}
