namespace Rollway.Engine.Audio;

/// <summary>
/// Plays a clip, once or looping, with pitch, volume, mute and pause, plus one-shots that overlap whatever is
/// playing. Playback is modelled in the engine: voices advance by real (unscaled) frame time times the pitch, so
/// <see cref="isPlaying"/> turns false when the clip's length has played, with or without a sound device; sound
/// keeps playing when the game's time scale freezes the game, as it does on a device. A source marked
/// <see cref="streamed"/> is played by the platform as a music stream. Sources advance before game updates.
/// </summary>
[ExecutionOrder(-29000)]
public sealed class AudioSource : Behaviour
{
    private readonly List<AudioVoice> voices = new(16);
    private AudioVoice? main;
    private float pitchValue = 1f;
    private float volumeValue = 1f;

    public AudioClip? clip;

    public bool loop;

    public bool mute;

    /// <summary>Starts the clip when the source is enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>Play as a music stream (decoded as it plays) rather than a sound held by the device.</summary>
    public bool streamed;

    public float pitch
    {
        get => pitchValue;
        set => pitchValue = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Paused by <see cref="Pause"/> (the listener's pause is separate).</summary>
    public bool isPaused { get; private set; }

    /// <summary>The main clip is playing: started, not finished, not stopped, not paused.</summary>
    public bool isPlaying => main != null && !isPaused;

    /// <summary>Seconds into the main clip.</summary>
    public float time
    {
        get => main?.Position ?? 0f;
        set
        {
            if (main != null)
            {
                main.Position = Math.Clamp(value, 0f, main.Clip.Length);
            }
        }
    }

    /// <summary>Every voice of this source: the main clip (if playing) and the one-shots still sounding.</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>The volume the device should play a voice at: source volume, one-shot scale, mute and master volume.</summary>
    public float EffectiveVolume(AudioVoice voice)
        => mute ? 0f : volume * voice.VolumeScale * AudioSystem.Of(Engine).MasterVolume;

    /// <summary>Whether the device should hold this source's voices paused.</summary>
    public bool EffectivePaused => isPaused || AudioSystem.Of(Engine).Paused;

    /// <summary>Plays the clip from its start (one-shots already sounding go on).</summary>
    public void Play()
    {
        RemoveMain();
        isPaused = false;
        if (clip == null || !isActiveAndEnabled)
        {
            return;
        }

        main = AudioSystem.Of(Engine).NewVoice(clip, 1f, oneShot: false);
        voices.Add(main);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        var system = AudioSystem.Of(Engine);
        foreach (var v in voices)
        {
            system.Recycle(v);
        }

        voices.Clear();
        main = null;
        isPaused = false;
    }

    public void Pause() => isPaused = main != null || voices.Count > 0;

    public void UnPause() => isPaused = false;

    /// <summary>Plays a clip once over whatever is playing, at this source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!isActiveAndEnabled)
        {
            return;
        }

        voices.Add(AudioSystem.Of(Engine).NewVoice(oneShot, Math.Clamp(volumeScale, 0f, 1f), oneShot: true));
    }

    /// <summary>Moves every voice on by this many real seconds; the engine calls it each frame before Update.</summary>
    internal void Advance(float seconds)
    {
        if (EffectivePaused || seconds <= 0f)
        {
            return;
        }

        float step = seconds * pitchValue;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            float len = v.Clip.Length;
            v.Position += step;
            if (v.Position < len)
            {
                continue;
            }

            if (v == main && loop && len > 0f)
            {
                int wraps = (int)(v.Position / len);
                v.Position -= wraps * len;
                v.Loops += wraps;
                continue;
            }

            voices.RemoveAt(i);
            if (v == main)
            {
                main = null;
            }

            AudioSystem.Of(Engine).Recycle(v);
        }
    }

    protected override void OnEnable()
    {
        AudioSystem.Of(Engine).Register(this);
        if (playOnAwake && clip != null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        AudioSystem.Of(Engine).Unregister(this);
    }

    protected override void Update() => Advance(Time.unscaledDeltaTime);

    private void RemoveMain()
    {
        if (main != null)
        {
            voices.Remove(main);
            AudioSystem.Of(Engine).Recycle(main);
            main = null;
        }
    }
}
