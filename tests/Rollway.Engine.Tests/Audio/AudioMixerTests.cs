using Rollway.Engine.Audio;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Audio;

/// <summary>The null device renders what a sound device would play of the model, frame by frame.</summary>
public class AudioMixerTests
{
    private const int Rate = 1000;

    // A ramp 0, 0.01, 0.02, ... lets a rendered sample say which clip sample (and how loud) it came from.
    private static AudioClip Ramp(int samples) => new("ramp", Enumerable.Range(0, samples).Select(i => i / 100f).ToArray(), Rate);

    private static (TestEngine Test, AudioSource Source, AudioMixer Mixer) Setup()
    {
        var t = new TestEngine();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        t.Frame();
        return (t, source, new AudioMixer(t.Engine, Rate));
    }

    private static float[] Render(AudioMixer mixer, int samples)
    {
        var output = new float[samples];
        mixer.Render(output);
        return output;
    }

    [Theory]
    [InlineData(1f, 1f, false, 0.01f)]
    [InlineData(0.5f, 1f, false, 0.005f)]
    [InlineData(1f, 2f, false, 0.02f)]
    [InlineData(1f, 1f, true, 0f)]
    public void A_voice_is_read_at_the_source_pitch_and_volume_and_muted_to_silence(float volume, float pitch, bool mute, float stepPerSample)
    {
        var (t, source, mixer) = Setup();
        using var _ = t;
        source.clip = Ramp(100);
        source.volume = volume;
        source.pitch = pitch;
        source.mute = mute;
        source.Play();
        Render(mixer, 1); // the first block sets the voice's level

        var block = Render(mixer, 10);

        for (int i = 1; i < block.Length; i++)
        {
            Assert.Equal(stepPerSample, block[i] - block[i - 1], 4);
        }
    }

    [Fact]
    public void A_one_shot_ends_with_its_clip_a_loop_wraps_and_a_paused_source_holds_its_place()
    {
        var (t, source, mixer) = Setup();
        using var _ = t;
        source.clip = Ramp(50);
        source.loop = true;
        source.Play();
        source.PlayOneShot(Ramp(20));
        Render(mixer, 1);

        var first = Render(mixer, 60);
        Assert.Equal(0.01f + 0.01f, first[0], 4); // both voices at their second sample
        Assert.Equal(0.2f, first[19], 4); // the one-shot's last sample is gone: only the loop at sample 20
        Assert.Equal(0f, first[49], 4); // the loop came round to its first sample
        Assert.Equal(1, mixer.LoopWraps[source.clip]);

        source.Pause();
        Assert.All(Render(mixer, 10), s => Assert.Equal(0f, s));
        source.UnPause();
        Assert.Equal(0.11f, Render(mixer, 1)[0], 4); // on from where it was held
    }

    [Fact]
    public void The_sum_of_voices_is_not_limited_so_a_render_shows_clipping()
    {
        var (t, source, mixer) = Setup();
        using var _ = t;
        var loud = new AudioClip("loud", Enumerable.Repeat(0.6f, 100).ToArray(), Rate);
        source.PlayOneShot(loud);
        source.PlayOneShot(loud);

        Assert.Equal(1.2f, AudioLevels.Of(Render(mixer, 50)).Peak, 4);
    }

    [Fact]
    public void Replaying_one_shots_in_steady_play_allocates_nothing()
    {
        var (t, source, _) = Setup();
        using var __ = t;
        var clip = SoundSynth.Silence("s", 0.05f, Rate);
        void Burst()
        {
            for (int i = 0; i < 10; i++)
            {
                source.PlayOneShot(clip, 0.5f);
                t.Frames(2);
            }

            t.Frames(5);
        }

        Burst();
        Assert.Equal(0, SteadyAllocation.Bytes(Burst));
    }
}
