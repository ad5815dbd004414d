namespace Rollway.Engine.Audio;

/// <summary>
/// A small room: four damped feedback combs in parallel, then two all-passes (the classic Schroeder layout). Short
/// rooms give one-shots air without smearing them; the music gets a longer one.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPassTunings = [556, 441];

    private readonly float[][] combs;
    private readonly int[] combAt;
    private readonly float[] combStore;
    private readonly float[][] allPasses;
    private readonly int[] allPassAt;
    private readonly float feedback;
    private readonly float damping;

    /// <param name="size">0..1: how long the room rings.</param>
    /// <param name="damping">0..1: how fast its highs die.</param>
    public Reverb(int sampleRate, float size, float damping)
    {
        float scale = sampleRate / 44100f;
        combs = CombTunings.Select(t => new float[Math.Max(1, (int)(t * scale))]).ToArray();
        allPasses = AllPassTunings.Select(t => new float[Math.Max(1, (int)(t * scale))]).ToArray();
        combAt = new int[combs.Length];
        combStore = new float[combs.Length];
        allPassAt = new int[allPasses.Length];
        feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        this.damping = Math.Clamp(damping, 0f, 1f) * 0.4f;
    }

    /// <summary>The wet signal for one input sample.</summary>
    public float Process(float x)
    {
        float input = x * 0.015f * 4f;
        float wet = 0f;
        for (int c = 0; c < combs.Length; c++)
        {
            var line = combs[c];
            int at = combAt[c];
            float y = line[at];
            combStore[c] = y * (1f - damping) + combStore[c] * damping;
            line[at] = input + combStore[c] * feedback;
            combAt[c] = at + 1 == line.Length ? 0 : at + 1;
            wet += y;
        }

        for (int a = 0; a < allPasses.Length; a++)
        {
            var line = allPasses[a];
            int at = allPassAt[a];
            float b = line[at];
            line[at] = wet + b * 0.5f;
            wet = b - wet;
            allPassAt[a] = at + 1 == line.Length ? 0 : at + 1;
        }

        return wet;
    }
}
