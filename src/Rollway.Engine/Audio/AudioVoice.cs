namespace Rollway.Engine.Audio;

/// <summary>
/// One sound being played by a source: its main clip or a one-shot. The model advances <see cref="Position"/> in
/// real time times the pitch; the platform mirrors every voice with a device sound, keyed by <see cref="Id"/>.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(long id, AudioClip clip, float volumeScale, bool oneShot)
    {
        Clip = clip;
        Reset(id, clip, volumeScale, oneShot);
    }

    /// <summary>Unique within the engine; a replayed clip gets a new voice.</summary>
    public long Id { get; private set; }

    public AudioClip Clip { get; private set; }

    public float VolumeScale { get; private set; }

    public bool IsOneShot { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }

    /// <summary>How many times a looping voice has wrapped to its start (the platform restarts its sound on a change).</summary>
    public int Loops { get; internal set; }

    internal void Reset(long id, AudioClip clip, float volumeScale, bool oneShot)
    {
        Id = id;
        Clip = clip;
        VolumeScale = volumeScale;
        IsOneShot = oneShot;
        Position = 0f;
        Loops = 0;
    }
}
