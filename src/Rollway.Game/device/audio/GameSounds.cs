/*
 * Renders each named effect on request into a fresh buffer. Make picks a builder by name; the
 * builder layers tones and noise at offsets in seconds and hands the buffer to Finish, which adds
 * the room, fades the end, sets the peak and produces the clip. The two rolling sounds skip
 * Finish: they go through Wobble and ToCrossfadedLoopLevelled, because a faded end would be heard
 * at the loop point. Noise and random seeds are constants, so repeated calls start from the same
 * inputs. An effect's name stands in Names, in Make's switch and in its builder, and the three
 * must agree.
 */
using Rollway.Engine.Audio;
using static com.qev.game.Timbres;

namespace com.qev.game;

/// <summary>
/// The sound design of the game's effects, each made in code by name: soft layered tones, filtered noise, pitch
/// glides and a touch of room, levelled to sit under the music's loudness. The rolling sounds are seamless loops
/// the ball plays at a pitch and volume of its speed.
/// </summary>
public static class GameSounds
{
    /// <summary>The effects made here, by the name of the sound they are the clip of.</summary>
    public static readonly string[] Names =
    [
        "button", "tick", "coin", "score", "rewarded", "unlock", "gameOver", "jump", "rollingBall_01", "rollingBall_02",
        "collide_Box", "collide_Metal", "explode", "waterSplash", "lavaSplash", "AddKey", "OpenChest", "chestLocked",
        "changeForm",
    ];

    /// <summary>How long the rolling loops are; a whole number of their wobbles and rail joints fits in it.</summary>
    public const float RollingLoopSeconds = 2f;

    /// <summary>
    /// Shared by the coin, rewarded, collide_Box, OpenChest and chestLocked sounds, so a change
    /// here alters all five.
    /// </summary>
    private static readonly Envelope Strike = new(0.002f, 0f, 1f, 0.03f);

    /// <summary>
    /// The match is exact and case-sensitive, and null also ends in the ArgumentException. Nothing
    /// is cached: each call renders the sound again, so a caller that plays it often should hold on
    /// to the clip.
    /// </summary>
    public static AudioClip Make(string name) => name switch
    {
        "button" => Button(),
        "tick" => Tick(),
        "coin" => Coin(),
        "score" => Score(),
        "rewarded" => LevelComplete(),
        "unlock" => Unlock(),
        "gameOver" => GameOver(),
        "jump" => Jump(),
        "rollingBall_01" => RollingRoad(),
        "rollingBall_02" => RollingRail(),
        "collide_Box" => BoxHit(),
        "collide_Metal" => MetalHit(),
        "explode" => Explosion(),
        "waterSplash" => WaterSplash(),
        "lavaSplash" => LavaSplash(),
        "AddKey" => Key(),
        "OpenChest" => ChestOpen(),
        "chestLocked" => ChestLocked(),
        "changeForm" => FormChange(),
        _ => throw new ArgumentException($"There is no sound design for '{name}'.", nameof(name)),
    };

    /// <summary>
    /// A tone dropping from 880 to 520 Hz carries the press; the quiet layer at 1760 Hz, an octave
    /// above its start, and the 12 ms noise burst only sharpen the attack.
    /// </summary>
    private static AudioClip Button()
    {
        // The longest layer ends at 0.09 s, and the remaining 0.07 s gives the reverb somewhere to
        // ring before the fade.
        var b = new SoundBuffer(0.16f);
        b.AddTone(0f, 0.09f, 880f, Sine, new Envelope(0.002f, 0.03f, 0.25f, 0.05f), 0.8f, 520f, 0.05f);
        b.AddTone(0f, 0.06f, 1760f, Sine, new Envelope(0.001f, 0.02f, 0.1f, 0.03f), 0.15f);
        b.AddNoise(0f, 0.012f, 0.1f, Envelope.Click, FilterMode.BandPass, 4000f, 3000f, 1.2f, seed: 2);
        return Finish(b, "button", peak: 0.42f, room: 0.15f);
    }

    /// <summary>
    /// Same recipe as the button but shorter and higher, with the lowest peak of the set at 0.32.
    /// </summary>
    private static AudioClip Tick()
    {
        var b = new SoundBuffer(0.09f);
        b.AddTone(0f, 0.05f, 1400f, Sine, new Envelope(0.001f, 0.015f, 0.2f, 0.03f), 0.7f, 1000f, 0.03f);
        b.AddNoise(0f, 0.008f, 0.08f, Envelope.Click, FilterMode.HighPass, 5000f, 5000f, seed: 3);
        return Finish(b, "tick", peak: 0.32f, room: 0.1f);
    }

    private static AudioClip Coin()
    {
        var b = new SoundBuffer(0.6f);
        b.AddTone(0f, 0.12f, Hz("B5"), Chime, Strike, 0.6f);
        // The second note enters at 0.07 s while the first lasts until 0.12 s, so the two overlap
        // instead of leaving a gap.
        b.AddTone(0.07f, 0.45f, Hz("E6"), Chime, new Envelope(0.002f, 0f, 1f, 0.2f), 0.8f);
        b.AddTone(0.07f, 0.3f, Hz("E7"), Bell, new Envelope(0.002f, 0f, 1f, 0.2f), 0.08f);
        return Finish(b, "coin", peak: 0.45f, room: 0.25f);
    }

    private static AudioClip Score()
    {
        var b = new SoundBuffer(0.7f);
        string[] notes = ["E5", "G#5", "B5"];
        for (int i = 0; i < notes.Length; i++)
        {
            // Each note is shortened by its own delay so that the three end together: 0 + 0.5,
            // 0.06 + 0.44 and 0.12 + 0.38 all give 0.5 s.
            b.AddTone(i * 0.06f, 0.5f - i * 0.06f, Hz(notes[i]), Chime, new Envelope(0.002f, 0f, 1f, 0.2f), 0.6f);
        }

        return Finish(b, "score", peak: 0.42f, room: 0.3f);
    }

    private static AudioClip LevelComplete()
    {
        var b = new SoundBuffer(2.2f);
        string[] run = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < run.Length; i++)
        {
            b.AddTone(i * 0.11f, 0.5f, Hz(run[i]), Marimba, Strike, 0.7f);
        }

        // The chord lands at 0.44 s, which is 4 × 0.11, the next step after the four run notes. If
        // the run's spacing or length changes, this start and the bell's must move with it.
        foreach (var n in new[] { "C4", "E4", "G4", "C5", "E5" })
        {
            b.AddTone(0.44f, 1.5f, Hz(n), Keys, new Envelope(0.01f, 0.3f, 0.6f, 0.9f), 0.28f);
        }

        b.AddTone(0.44f, 1.2f, Hz("G6"), Bell, new Envelope(0.002f, 0f, 1f, 0.8f), 0.2f);
        b.AddTone(0.58f, 1.0f, Hz("C7"), Bell, new Envelope(0.002f, 0f, 1f, 0.7f), 0.12f);
        b.AddNoise(0.44f, 1.0f, 0.05f, new Envelope(0.05f, 0.2f, 0.4f, 0.6f), FilterMode.HighPass, 7000f, 9000f, seed: 5);
        return Finish(b, "rewarded", peak: 0.55f, room: 0.35f);
    }

    private static AudioClip Unlock()
    {
        var b = new SoundBuffer(1.1f);
        // The rising noise lasts until 0.35 s and the first chime starts at 0.3 s, so the sweep
        // leads into the note without a hole.
        b.AddNoise(0f, 0.35f, 0.25f, new Envelope(0.2f, 0f, 1f, 0.15f), FilterMode.BandPass, 600f, 5000f, 2f, seed: 7);
        b.AddTone(0.3f, 0.7f, Hz("G5"), Chime, new Envelope(0.002f, 0f, 1f, 0.4f), 0.6f);
        b.AddTone(0.42f, 0.65f, Hz("D6"), Chime, new Envelope(0.002f, 0f, 1f, 0.4f), 0.7f);
        b.AddTone(0.42f, 0.6f, Hz("D7"), Bell, new Envelope(0.002f, 0f, 1f, 0.4f), 0.1f);
        return Finish(b, "unlock", peak: 0.45f, room: 0.35f);
    }

    private static AudioClip GameOver()
    {
        var b = new SoundBuffer(1.5f);
        string[] fall = ["G4", "Eb4", "C4"];
        for (int i = 0; i < fall.Length; i++)
        {
            // The last note is held: it starts at 0.44 s and ends at 1.34 s, inside the 1.5 s
            // buffer. The release is 0.6 of the length, so it stretches too, from 0.21 s to 0.54
            // s.
            float len = i == 2 ? 0.9f : 0.35f;
            b.AddTone(i * 0.22f, len, Hz(fall[i]), Keys, new Envelope(0.005f, 0.1f, 0.6f, len * 0.6f), 0.6f);
            // Half the frequency doubles the note one octave down.
            b.AddTone(i * 0.22f, len, Hz(fall[i]) * 0.5f, Sine, new Envelope(0.01f, 0.1f, 0.5f, len * 0.6f), 0.25f);
        }

        // Filtering comes after all the layers, so it darkens them together, and before Finish, so
        // the reverb is fed the darkened sound.
        b.Filter(FilterMode.LowPass, 2500f);
        return Finish(b, "gameOver", peak: 0.45f, room: 0.3f);
    }

    private static AudioClip Jump()
    {
        var b = new SoundBuffer(0.3f);
        // The pitch rises from 260 to 620 Hz in 0.14 s, before the 0.22 s tone is over, so the
        // jump ends on a settled note.
        b.AddTone(0f, 0.22f, 260f, [new(1f, 1f), new(2f, 0.15f)], new Envelope(0.004f, 0.06f, 0.5f, 0.12f), 0.8f, 620f, 0.14f);
        b.AddNoise(0f, 0.1f, 0.08f, new Envelope(0.01f, 0.03f, 0.3f, 0.05f), FilterMode.BandPass, 800f, 2500f, 1f, seed: 11);
        return Finish(b, "jump", peak: 0.4f, room: 0.1f);
    }

    /// <summary>Rolling on the road: a low, soft rumble with a slow grain, as a seamless loop.</summary>
    private static AudioClip RollingRoad()
    {
        const float fade = 0.25f;
        // The extra 0.25 s past the loop length is the material the crossfade blends over the
        // join; without it there would be nothing to overlap.
        var b = new SoundBuffer(RollingLoopSeconds + fade);
        // No attack or release: a ramp at either end would come back as a dip on every pass of the
        // loop.
        var steady = new Envelope(0f, 0f, 1f, 0f);
        b.AddNoise(0f, b.Seconds, 1f, steady, FilterMode.LowPass, 220f, 220f, 0.9f, seed: 21);
        b.AddNoise(0f, b.Seconds, 0.25f, steady, FilterMode.BandPass, 700f, 700f, 1.5f, seed: 22);
        // Three swells in 2 s. The count must stay whole, so that the overlap past 2 s has the
        // same loudness curve as the loop's start.
        Wobble(b, 3, 0.25f);
        return b.ToCrossfadedLoopLevelled("rollingBall_01", RollingLoopSeconds, fade, peak: 0.6f);
    }

    /// <summary>Rolling on a rail: a thin metallic hum with a soft tick at every joint, as a seamless loop.</summary>
    private static AudioClip RollingRail()
    {
        const float fade = 0.25f;
        var b = new SoundBuffer(RollingLoopSeconds + fade);
        var steady = new Envelope(0f, 0f, 1f, 0f);
        b.AddNoise(0f, b.Seconds, 0.6f, steady, FilterMode.BandPass, 950f, 950f, 6f, seed: 31);
        b.AddNoise(0f, b.Seconds, 0.12f, steady, FilterMode.BandPass, 2300f, 2300f, 8f, seed: 32);
        b.AddNoise(0f, b.Seconds, 0.5f, steady, FilterMode.LowPass, 180f, 180f, seed: 33);
        const int joints = 8;
        // Joints are 0.25 s apart and the limit is 2.25 - 0.1 = 2.15 s, so j runs from 0 to 8. The
        // ninth tick, at 2.0 s, lies in the overlap and lines up with the one at 0 s; the 0.1 s
        // margin keeps a whole 0.08 s tick inside the buffer.
        for (int j = 0; j * RollingLoopSeconds / joints < b.Seconds - 0.1f; j++)
        {
            b.AddTone(j * RollingLoopSeconds / joints, 0.08f, 1400f, Chime, new Envelope(0.001f, 0f, 1f, 0.04f), 0.1f);
        }

        // Four swells over eight joints, so each swell spans exactly two ticks.
        Wobble(b, 4, 0.2f);
        return b.ToCrossfadedLoopLevelled("rollingBall_02", RollingLoopSeconds, fade, peak: 0.6f);
    }

    private static AudioClip BoxHit()
    {
        var b = new SoundBuffer(0.45f);
        // The falling 170 to 80 Hz tone is the weight of the hit; the wood tone and noise below
        // give it a surface.
        b.AddTone(0f, 0.2f, 170f, Sine, new Envelope(0.002f, 0.05f, 0.3f, 0.12f), 0.9f, 80f, 0.12f);
        b.AddTone(0f, 0.15f, 420f, Wood, Strike, 0.5f);
        b.AddNoise(0f, 0.08f, 0.35f, new Envelope(0.001f, 0.02f, 0.3f, 0.05f), FilterMode.BandPass, 1400f, 600f, 1.2f, seed: 41);
        return Finish(b, "collide_Box", peak: 0.55f, room: 0.2f);
    }

    private static AudioClip MetalHit()
    {
        var b = new SoundBuffer(1.1f);
        b.AddTone(0f, 0.9f, 523f, Metal, new Envelope(0.001f, 0f, 1f, 0.3f), 0.6f);
        // 784 Hz is about 1.5 times 523 Hz, a fifth above the main ring, and is quieter and
        // shorter so that the lower ring outlasts it.
        b.AddTone(0f, 0.6f, 784f, Metal, new Envelope(0.001f, 0f, 1f, 0.3f), 0.25f);
        b.AddTone(0f, 0.12f, 140f, Sine, new Envelope(0.001f, 0.04f, 0.2f, 0.06f), 0.5f, 90f, 0.08f);
        b.AddNoise(0f, 0.03f, 0.3f, Envelope.Click, FilterMode.HighPass, 3000f, 3000f, seed: 42);
        // The click above is high-passed at 3000 Hz, so this cut at 6000 Hz leaves it mainly the
        // band between the two.
        b.Filter(FilterMode.LowPass, 6000f);
        return Finish(b, "collide_Metal", peak: 0.5f, room: 0.25f);
    }

    private static AudioClip Explosion()
    {
        var b = new SoundBuffer(1.8f);
        b.AddTone(0f, 0.6f, 95f, Sine, new Envelope(0.003f, 0.15f, 0.4f, 0.4f), 1f, 38f, 0.45f);
        // The low-pass closes from 2200 to 110 Hz, so the blast starts bright and ends as a rumble
        // under the sinking tone.
        b.AddNoise(0f, 1.4f, 0.9f, new Envelope(0.004f, 0.25f, 0.35f, 1.0f), FilterMode.LowPass, 2200f, 110f, 0.8f, seed: 51);
        b.AddNoise(0.02f, 0.5f, 0.3f, new Envelope(0.01f, 0.1f, 0.3f, 0.35f), FilterMode.BandPass, 900f, 300f, 1f, seed: 52);
        return Finish(b, "explode", peak: 0.62f, room: 0.35f);
    }

    private static AudioClip WaterSplash()
    {
        var b = new SoundBuffer(1.0f);
        b.AddNoise(0f, 0.7f, 0.7f, new Envelope(0.005f, 0.12f, 0.35f, 0.5f), FilterMode.BandPass, 2400f, 500f, 0.8f, seed: 61);
        b.AddNoise(0f, 0.2f, 0.3f, new Envelope(0.002f, 0.05f, 0.3f, 0.12f), FilterMode.LowPass, 600f, 200f, seed: 62);
        // The fixed seed keeps the bubbles the same on every render. Each bubble draws its time
        // and then its pitch from this one sequence, so adding or reordering a draw changes the
        // bubbles after it.
        var rng = new Random(63);
        for (int i = 0; i < 7; i++)
        {
            float at = 0.05f + (float)rng.NextDouble() * 0.45f;
            float hz = 380f + (float)rng.NextDouble() * 500f;
            // Each bubble chirps upward to 2.2 times its starting pitch, for example from 500 to
            // 1100 Hz. Starts fall between 0.05 and 0.5 s, so the last ends by 0.55 s.
            b.AddTone(at, 0.05f, hz, Sine, new Envelope(0.003f, 0.01f, 0.6f, 0.03f), 0.18f, hz * 2.2f, 0.045f);
        }

        return Finish(b, "waterSplash", peak: 0.5f, room: 0.25f);
    }

    private static AudioClip LavaSplash()
    {
        var b = new SoundBuffer(1.3f);
        b.AddTone(0f, 0.35f, 150f, [new(1f, 1f), new(2f, 0.2f)], new Envelope(0.005f, 0.08f, 0.5f, 0.22f), 0.7f, 55f, 0.3f);
        b.AddNoise(0f, 0.6f, 0.6f, new Envelope(0.005f, 0.1f, 0.4f, 0.4f), FilterMode.LowPass, 1300f, 250f, 1.1f, seed: 71);
        b.AddNoise(0.1f, 1.0f, 0.06f, new Envelope(0.1f, 0.2f, 0.5f, 0.6f), FilterMode.BandPass, 3000f, 4000f, 0.8f, seed: 72);
        var rng = new Random(73);
        for (int i = 0; i < 4; i++)
        {
            float at = 0.2f + (float)rng.NextDouble() * 0.6f;
            // Blobs start between 110 and 170 Hz and all rise to 220 Hz, lower and slower than the
            // water's bubbles. The latest ends before 0.89 s, well inside the buffer.
            b.AddTone(at, 0.09f, 110f + (float)rng.NextDouble() * 60f, Sine, new Envelope(0.005f, 0.02f, 0.5f, 0.06f), 0.3f, 220f, 0.08f);
        }

        return Finish(b, "lavaSplash", peak: 0.5f, room: 0.25f);
    }

    private static AudioClip Key()
    {
        var b = new SoundBuffer(0.8f);
        b.AddTone(0f, 0.4f, Hz("E6"), Bell, new Envelope(0.002f, 0f, 1f, 0.25f), 0.6f);
        // The higher bell enters while the first still sounds and outlasts it, ending at 0.63 s
        // against 0.4 s.
        b.AddTone(0.08f, 0.55f, Hz("A6"), Bell, new Envelope(0.002f, 0f, 1f, 0.35f), 0.6f);
        b.AddNoise(0f, 0.4f, 0.06f, new Envelope(0.01f, 0.1f, 0.3f, 0.25f), FilterMode.HighPass, 8000f, 9000f, seed: 81);
        return Finish(b, "AddKey", peak: 0.42f, room: 0.3f);
    }

    private static AudioClip ChestOpen()
    {
        var b = new SoundBuffer(1.5f);
        b.AddTone(0f, 0.15f, 150f, Wood, Strike, 0.6f);
        string[] run = ["G4", "C5", "E5", "G5"];
        for (int i = 0; i < run.Length; i++)
        {
            // The top note is held for 0.9 s from 0.39 s, and the G6 bell joins it almost at once,
            // at 0.4 s.
            float len = i == run.Length - 1 ? 0.9f : 0.4f;
            b.AddTone(0.12f + i * 0.09f, len, Hz(run[i]), Chime, new Envelope(0.002f, 0f, 1f, len * 0.6f), 0.55f);
        }

        b.AddTone(0.4f, 0.9f, Hz("G6"), Bell, new Envelope(0.003f, 0f, 1f, 0.6f), 0.12f);
        return Finish(b, "OpenChest", peak: 0.5f, room: 0.35f);
    }

    private static AudioClip ChestLocked()
    {
        var b = new SoundBuffer(0.45f);
        for (int i = 0; i < 2; i++)
        {
            b.AddTone(i * 0.11f, 0.12f, 210f, Wood, Strike, 0.7f);
            // The seed moves with i, so the two knocks use different noise and do not sound like
            // exact copies.
            b.AddNoise(i * 0.11f, 0.04f, 0.25f, Envelope.Click, FilterMode.BandPass, 1800f, 900f, 1.5f, seed: 91 + i);
        }

        b.Filter(FilterMode.LowPass, 3000f);
        return Finish(b, "chestLocked", peak: 0.45f, room: 0.15f);
    }

    private static AudioClip FormChange()
    {
        var b = new SoundBuffer(0.8f);
        b.AddNoise(0f, 0.45f, 0.5f, new Envelope(0.15f, 0.1f, 0.6f, 0.2f), FilterMode.BandPass, 400f, 3500f, 2.5f, seed: 101);
        b.AddTone(0f, 0.4f, 500f, [new(1f, 1f), new(1.5f, 0.3f), new(2f, 0.2f)], new Envelope(0.05f, 0.1f, 0.6f, 0.2f), 0.35f, 1000f, 0.35f);
        // The bell starts at 0.3 s, before the sweep and the rising tone finish, so it reads as
        // the arrival of the change.
        b.AddTone(0.3f, 0.45f, Hz("C7"), Bell, new Envelope(0.002f, 0f, 1f, 0.3f), 0.15f);
        return Finish(b, "changeForm", peak: 0.45f, room: 0.3f);
    }

    /// <summary>A slow swell in the loudness, a whole number of times per loop so it joins at the loop point.</summary>
    private static void Wobble(SoundBuffer b, int cyclesPerLoop, float depth)
    {
        float rate = b.SampleRate;
        for (int i = 0; i < b.Samples.Length; i++)
        {
            float t = i / rate;
            // The factor stays between 1 - depth and 1, so it only ever lowers a sample. With
            // depth 0.25 it starts at 0.875, rises to 1 and falls to 0.75.
            b.Samples[i] *= 1f - depth * (0.5f + 0.5f * MathF.Sin(MathF.Tau * cyclesPerLoop * t / RollingLoopSeconds));
        }
    }

    /// <summary>
    /// The order matters: the fade must follow the reverb to bring its tail down to the end, and
    /// the peak is set last so that it counts what the reverb added.
    /// </summary>
    private static AudioClip Finish(SoundBuffer b, string name, float peak, float room)
    {
        b.AddReverb(room, 0.45f, 0.5f);
        // The fade is 0.05 s, or a fifth of a buffer shorter than 0.25 s: the button's 0.16 s
        // gives 0.032 s.
        b.FadeOut(MathF.Min(0.05f, b.Seconds * 0.2f));
        b.Normalize(peak);
        return b.ToClip(name);
    }

    /// <summary>
    /// The peak is set on the whole buffer, overlap included, before the ends are blended, so it
    /// describes the input of the crossfade and not a measurement of the finished loop.
    /// </summary>
    private static AudioClip ToCrossfadedLoopLevelled(this SoundBuffer b, string name, float loop, float fade, float peak)
    {
        b.Normalize(peak);
        return b.ToCrossfadedLoop(name, loop, fade);
    }
}
