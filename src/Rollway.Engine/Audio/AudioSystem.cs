using System.Runtime.CompilerServices;

namespace Rollway.Engine.Audio;

/// <summary>The audio of one engine: the enabled sources, the listener's master volume and pause, and voice ids.</summary>
public sealed class AudioSystem
{
    private static readonly ConditionalWeakTable<GameEngine, AudioSystem> Table = new();

    private readonly List<AudioSource> sources = [];
    private readonly Stack<AudioVoice> spareVoices = new(64);
    private float volume = 1f;
    private long nextVoice;

    public static AudioSystem Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Table.GetValue(engine, static _ => new AudioSystem());
    }

    /// <summary>The enabled sources; the platform plays their voices.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Master volume 0..1 over every source.</summary>
    public float MasterVolume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pauses every source (their voices stop advancing and the device pauses them).</summary>
    public bool Paused { get; set; }

    /// <summary>Whether a sound device plays the voices; the platform sets it. Headless there is none and the model runs alone.</summary>
    public bool DeviceAvailable { get; set; }

    /// <summary>A voice for a new play: a finished one reused, or a new one while none is spare.</summary>
    internal AudioVoice NewVoice(AudioClip clip, float volumeScale, bool oneShot)
    {
        long id = ++nextVoice;
        if (spareVoices.TryPop(out var voice))
        {
            voice.Reset(id, clip, volumeScale, oneShot);
            return voice;
        }

        return new AudioVoice(id, clip, volumeScale, oneShot);
    }

    /// <summary>Takes back a voice that has left its source, for reuse.</summary>
    internal void Recycle(AudioVoice voice) => spareVoices.Push(voice);

    internal void Register(AudioSource s)
    {
        if (!sources.Contains(s))
        {
            sources.Add(s);
        }
    }

    internal void Unregister(AudioSource s) => sources.Remove(s);
}
