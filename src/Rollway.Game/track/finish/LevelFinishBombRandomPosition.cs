using Rollway.Engine;
using Rollway.Engine.Content;

namespace com.qev.game;

/// <summary>
/// Scatters the finish bombs once per level: of the bombs laid out in a row under <see cref="bombsParent"/>, six to
/// one short of all of them are shown, each shifted a little along the row and to a random spot across the road.
/// </summary>
public class LevelFinishBombRandomPosition : Behaviour, IContentChecked
{
    private const int MinimumShown = 6;

    public GameObject? bombsParent;
    public float positionRangeX = 0.2f;
    public float positionRangeZ = 0.8f;

    private bool arranged;

    public string? ContentProblem() => bombsParent == null ? "the finish bombs need their bombsParent" : null;

    protected override void Start() => RandomPosition();

    public void RandomPosition()
    {
        if (arranged || bombsParent == null)
        {
            return;
        }

        arranged = true;
        var bombs = bombsParent.transform;
        int n = bombs.childCount;
        int hidden = Math.Min(n, transform.childCount);
        for (int i = 0; i < hidden; i++)
        {
            transform.GetChild(i).gameObject.SetActive(false);
        }

        // A row of fewer than six bombs shows them all rather than waiting for bombs that are not there.
        var random = Engine.Random;
        int k = n > MinimumShown ? random.Next(MinimumShown, n) : n;
        Span<int> order = n <= 64 ? stackalloc int[n] : new int[n];
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
        }

        for (int i = 0; i < k; i++)
        {
            int pick = random.Next(i, n);
            (order[i], order[pick]) = (order[pick], order[i]);
            var bomb = bombs.GetChild(order[i]);
            bomb.gameObject.SetActive(true);
            var p = bomb.localPosition;
            p.X += Spread(random, positionRangeX);
            p.Z = Spread(random, positionRangeZ);
            bomb.localPosition = p;
        }
    }

    private static float Spread(Random random, float range) => (random.NextSingle() * 2f - 1f) * range;
}
