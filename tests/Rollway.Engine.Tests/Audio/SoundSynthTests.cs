/*
 * Checks the generated clips and the WAV encoder by examining raw samples and bytes. Tones are
 * judged by counting zero crossings, noise by comparing sample arrays for equal and different
 * seeds, and combined clips by their lengths. The encoder test reads header fields at their fixed
 * offsets in a 44-byte WAV header, then the samples that follow.
 */
using System.Buffers.Binary;
using Rollway.Engine.Audio;

namespace Rollway.Engine.Tests.Audio;

public class SoundSynthTests
{
    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Triangle, 660f)]
    public void A_tone_has_its_frequency_length_and_quiet_ends(Waveform wave, float hz)
    {
        var clip = SoundSynth.Tone("t", hz, 0.5f, wave, 0.5f);
        // No rate is passed, so the default applies: 0.5 s × 44100 Hz = 22050 samples.
        Assert.Equal(22050, clip.Samples.Length);
        Assert.Equal(0.5f, clip.Length, 5);

        int crossings = 0;
        for (int i = 1; i < clip.Samples.Length; i++)
        {
            // Counts only upward crossings, one per cycle, so 440 Hz over 0.5 s gives about 220;
            // the range allows two either way for the ends.
            if (clip.Samples[i - 1] < 0f && clip.Samples[i] >= 0f)
            {
                crossings++;
            }
        }

        Assert.InRange(crossings, hz * 0.5f - 2, hz * 0.5f + 2);
        Assert.Equal(0f, clip.Samples[0], 3);
        Assert.Equal(0f, clip.Samples[^1], 2);
        Assert.True(clip.Samples.Max() <= 0.5f + 1e-5f);
    }

    [Fact]
    public void Noise_is_repeatable_by_seed_and_sequences_and_mixes_combine_clips()
    {
        var a = SoundSynth.Noise("n", 0.1f, seed: 3);
        Assert.Equal(a.Samples, SoundSynth.Noise("n", 0.1f, seed: 3).Samples);
        Assert.NotEqual(a.Samples, SoundSynth.Noise("n", 0.1f, seed: 4).Samples);

        var b = SoundSynth.Blip("b");
        var seq = SoundSynth.Sequence("s", a, b, a);
        Assert.Equal(a.Samples.Length * 2 + b.Samples.Length, seq.Samples.Length);
        var mix = SoundSynth.Mix("m", a, b);
        Assert.Equal(Math.Max(a.Samples.Length, b.Samples.Length), mix.Samples.Length);
        // Two clips added together could exceed full scale, so the mix has to stay within -1 to 1.
        Assert.All(mix.Samples, v => Assert.InRange(v, -1f, 1f));

        // Clips of different sample rates cannot be joined: the silence is at 8000 Hz, the noise
        // at the default rate.
        Assert.Throws<ArgumentException>(() => SoundSynth.Sequence("bad", a, SoundSynth.Silence("x", 0.1f, 8000)));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Tone("bad", 440, float.NaN));
    }

    [Fact]
    public void The_wav_file_carries_the_format_and_the_samples()
    {
        var clip = new AudioClip("w", [0f, 1f, -1f, 0.5f, 2f, float.NaN], 22050, 2);
        var wav = WavEncoder.ToPcm16(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Six samples of two bytes make 12 bytes of data, whatever the channel count.
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        // Full scale is 32767 both ways, so -1 gives -32767. 0.5 × 32767 = 16383.5 rounds to
        // 16384, 2 is clamped, and NaN becomes silence.
        short[] expected = [0, 32767, -32767, 16384, 32767, 0];
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2)));
        }
    }
}
