namespace Rollway.Engine.Audio;

/// <summary>
/// The null device: renders the engine's audio model into a mono buffer the way a sound device would play it, so a
/// test or tool can hear what the player would. Every voice of every enabled source is read from its clip at the
/// source's pitch (linearly interpolated), at the volume the device would be given (source volume, one-shot scale,
/// mute, master volume; a change is ramped across the block rather than stepped), held while paused, wrapped when
/// it loops and dropped when the model drops it. Nothing is limited or clipped: the sum is what the device gets.
/// </summary>
public sealed class AudioMixer
{
    private readonly GameEngine engine;
    private readonly Dictionary<long, Cursor> cursors = [];
    private readonly HashSet<long> alive = [];
    private readonly List<long> gone = [];

    public AudioMixer(GameEngine engine, int sampleRate = SoundSynth.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.engine = engine;
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>How many times a looping voice of each clip has wrapped round in what was rendered.</summary>
    public Dictionary<AudioClip, int> LoopWraps { get; } = [];

    /// <summary>Mixes the model's current voices into <paramref name="output"/> (overwritten) and moves them on by its length.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        alive.Clear();
        var system = AudioSystem.Of(engine);
        foreach (var source in system.Sources)
        {
            foreach (var voice in source.Voices)
            {
                alive.Add(voice.Id);
                if (!cursors.TryGetValue(voice.Id, out var cursor))
                {
                    cursor = new Cursor { Position = voice.Position * voice.Clip.SampleRate, Volume = source.EffectiveVolume(voice) };
                    cursors[voice.Id] = cursor;
                }

                if (source.EffectivePaused || cursor.Finished)
                {
                    continue;
                }

                bool looping = !voice.IsOneShot && source.loop;
                RenderVoice(output, voice.Clip, cursor, source.EffectiveVolume(voice), source.pitch, looping);
            }
        }

        gone.Clear();
        foreach (var id in cursors.Keys)
        {
            if (!alive.Contains(id))
            {
                gone.Add(id);
            }
        }

        foreach (var id in gone)
        {
            cursors.Remove(id);
        }
    }

    private void RenderVoice(Span<float> output, AudioClip clip, Cursor cursor, float volume, float pitch, bool looping)
    {
        var s = clip.Samples;
        int channels = clip.Channels;
        int frames = s.Length / channels;
        if (frames == 0)
        {
            cursor.Finished = true;
            return;
        }

        double step = pitch * clip.SampleRate / (double)SampleRate;
        float from = cursor.Volume;
        float dv = (volume - from) / output.Length;
        double pos = cursor.Position;
        for (int i = 0; i < output.Length; i++)
        {
            if (pos >= frames)
            {
                if (!looping)
                {
                    cursor.Finished = true;
                    break;
                }

                pos -= frames * Math.Floor(pos / frames);
                LoopWraps[clip] = LoopWraps.GetValueOrDefault(clip) + 1;
            }

            int a = (int)pos;
            float frac = (float)(pos - a);
            int b = a + 1;
            float next = b < frames ? Frame(s, b, channels) : (looping ? Frame(s, 0, channels) : 0f);
            float here = Frame(s, a, channels);
            output[i] += (here + (next - here) * frac) * (from + dv * i);
            pos += step;
        }

        cursor.Position = pos;
        cursor.Volume = volume;
    }

    private static float Frame(float[] s, int frame, int channels)
    {
        if (channels == 1)
        {
            return s[frame];
        }

        float sum = 0f;
        for (int c = 0; c < channels; c++)
        {
            sum += s[frame * channels + c];
        }

        return sum / channels;
    }

    private sealed class Cursor
    {
        public double Position;
        public float Volume;
        public bool Finished;
    }
}
