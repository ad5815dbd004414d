using Rollway.Engine.Audio;

namespace Rollway.Engine.Tests.Audio;

public class SoundBufferTests
{
    [Fact]
    public void A_note_ringing_past_the_loop_end_is_folded_over_the_start_so_the_loop_joins_without_a_click()
    {
        // A 0.5 s loop whose last note rings on for 0.3 s past the end, as music with a room does.
        var take = new SoundBuffer(0.8f);
        take.AddTone(0.3f, 0.5f, 441.25f, [new Partial(1f, 1f)], new Envelope(0.01f, 0f, 1f, 0.2f), 0.5f);

        var folded = take.ToFoldedLoop("folded", 0.5f);
        var cut = new AudioClip("cut", take.Samples[..folded.Samples.Length], take.SampleRate);

        Assert.InRange(AudioLevels.LoopSeam(folded), 0f, 2f);
        Assert.True(AudioLevels.LoopSeam(cut) > 5f, "cutting the take at the loop end clicks");
        Assert.Equal(AudioLevels.Of(take.Samples).Rms * MathF.Sqrt(0.8f / 0.5f), AudioLevels.Of(folded.Samples).Rms, 2);
    }

    [Fact]
    public void A_steady_noise_is_cross_faded_into_a_seamless_loop_that_continues_the_take_at_its_seam()
    {
        // Over many takes: every cross-faded loop joins smoothly, while cutting a take at the loop end mostly steps.
        int cutsThatStep = 0;
        for (int seed = 1; seed <= 20; seed++)
        {
            var take = new SoundBuffer(1.2f, 8000);
            take.AddNoise(0f, take.Seconds, 0.5f, new Envelope(0f, 0f, 1f, 0f), FilterMode.LowPass, 150f, 150f, seed: seed);

            var loop = take.ToCrossfadedLoop("loop", 1f, 0.2f);

            Assert.Equal(8000, loop.Samples.Length);
            Assert.Equal(take.Samples[8000], loop.Samples[0], 5); // after the last sample comes the one the take had there
            Assert.InRange(AudioLevels.LoopSeam(loop), 0f, 3f);
            cutsThatStep += AudioLevels.LoopSeam(new AudioClip("cut", take.Samples[..8000], 8000)) > 3f ? 1 : 0;
        }

        Assert.True(cutsThatStep > 10, $"only {cutsThatStep} of 20 cut takes stepped at the seam");
    }

    [Fact]
    public void A_loop_that_needs_more_take_than_there_is_is_refused_with_the_lengths()
    {
        var take = new SoundBuffer(1f, 8000);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => take.ToCrossfadedLoop("loop", 0.9f, 0.2f));
        Assert.Contains("1.1 s", e.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => take.ToFoldedLoop("loop", 2f));
    }

    [Fact]
    public void A_tone_glides_in_pitch_and_leaves_out_partials_above_nyquist()
    {
        var b = new SoundBuffer(1f, 8000);
        b.AddTone(0f, 1f, 100f, [new Partial(1f, 1f), new Partial(50f, 1f)], new Envelope(0f, 0f, 1f, 0f), 0.5f, 400f, 1f);

        int Crossings(int from, int to)
        {
            int n = 0;
            for (int i = from + 1; i < to; i++)
            {
                n += b.Samples[i - 1] < 0f && b.Samples[i] >= 0f ? 1 : 0;
            }

            return n;
        }

        // The 5 kHz partial would alias; without it the first tenth runs near 100 Hz, the last near 400 Hz.
        Assert.InRange(Crossings(0, 800), 9, 13);
        Assert.InRange(Crossings(7200, 8000), 34, 40);
        Assert.True(AudioLevels.Of(b.Samples).Peak <= 0.5f + 1e-4f);
    }
}
