using System.Diagnostics;
using Rollway.Engine.Audio;

namespace com.qev.game;

/// <summary>
/// Every clip the game makes in code: the effects by sound name and the tune of each world. Made once per process
/// on the thread pool (the effects and each tune in parallel) the first time a sound manager asks, and shared after
/// that: the clips are never changed once made.
/// </summary>
public sealed class SoundBank
{
    private static readonly Lazy<Task<SoundBank>> SharedBank = new(() => Task.Run(Make), LazyThreadSafetyMode.ExecutionAndPublication);

    private SoundBank(Dictionary<string, AudioClip> effects, AudioClip[] tunes, TimeSpan makeTime)
    {
        Effects = effects;
        Tunes = tunes;
        MakeTime = makeTime;
    }

    /// <summary>The bank being made, or made; starting it the first time.</summary>
    public static Task<SoundBank> Shared => SharedBank.Value;

    public IReadOnlyDictionary<string, AudioClip> Effects { get; }

    public IReadOnlyList<AudioClip> Tunes { get; }

    /// <summary>The wall time the bank took to make.</summary>
    public TimeSpan MakeTime { get; }

    /// <summary>The tune of the world a level's number is in.</summary>
    public AudioClip MusicFor(int levelNumber) => Tunes[GameMusic.TuneOf(GameMusic.WorldOf(levelNumber))];

    /// <summary>Makes a bank now, on the calling thread's pool.</summary>
    public static SoundBank Make()
    {
        var clock = Stopwatch.StartNew();
        var effects = new AudioClip[GameSounds.Names.Length];
        var tunes = new AudioClip[GameMusic.TuneCount];
        int jobs = tunes.Length + effects.Length;

        // The tunes are the long jobs: start them first so the effects fill in around them.
        // One core is left to the game's own thread, which draws the menu meanwhile.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        Parallel.For(0, jobs, options, i =>
        {
            if (i < tunes.Length)
            {
                tunes[i] = GameMusic.Make(i);
            }
            else
            {
                effects[i - tunes.Length] = GameSounds.Make(GameSounds.Names[i - tunes.Length]);
            }
        });

        var byName = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        for (int i = 0; i < effects.Length; i++)
        {
            byName[GameSounds.Names[i]] = effects[i];
        }

        return new SoundBank(byName, tunes, clock.Elapsed);
    }
}
