using System.Globalization;
using Rollway.Engine.Audio;
using static com.qev.game.Timbres;

namespace com.qev.game;

/// <summary>
/// The game's background tunes, one per world of ten levels (the tunes come round again after the last): each is a
/// chord progression on keys or a pad, a bass line, soft drums and a melody of two halves (a phrase, then its answer
/// over the same chords), played once through with a room and folded into a seamless loop.
/// </summary>
public static class GameMusic
{
    public const int LevelsPerWorld = 10;

    private const float Tail = 3f;

    private static readonly Tune[] Tunes =
    [
        // A bright, easy walk: I-vi-IV-V on keys, marimba melody.
        new Tune(
            "meadow",
            Bpm: 96,
            Chords: ["Cmaj7", "Am7", "Fmaj7", "G6", "Cmaj7", "Am7", "Fmaj7", "G6"],
            Melody: "E5:1 G5:.5 A5:.5 G5:1 E5:1 | C5:1 E5:1 D5:.5 C5:.5 A4:1 | C5:1 F5:.5 G5:.5 A5:1.5 -:.5 | G5:1 F5:.5 E5:.5 D5:2 | "
                + "E5:.5 G5:.5 C6:1 B5:.5 A5:.5 G5:1 | A5:1 E5:1 C5:1 E5:1 | F5:1 A5:.5 G5:.5 F5:1 D5:1 | D5:1 G5:1 F5:.5 E5:.5 D5:1",
            Answer: "G5:1.5 E5:.5 C5:1 D5:1 | E5:2 A4:1 C5:1 | F5:1.5 E5:.5 D5:1 C5:1 | D5:1 B4:1 G4:2 | "
                + "C5:.5 D5:.5 E5:1 G5:1 E5:1 | A5:1.5 G5:.5 E5:2 | F5:.5 E5:.5 D5:.5 C5:.5 A4:1 C5:1 | B4:1 D5:1 G5:2",
            Style: TuneStyle.Keys),

        // A slow, warm evening: IV-V-iii-vi on a pad with a plucked arpeggio, flute melody.
        new Tune(
            "sunset",
            Bpm: 84,
            Chords: ["Fmaj7", "Fmaj7", "G", "G", "Em7", "Em7", "Am7", "Am7"],
            Melody: "A5:2 G5:1 F5:1 | C5:3 -:1 | D5:2 B4:1 D5:1 | G5:3 -:1 | E5:1.5 G5:.5 B5:2 | A5:1 G5:1 E5:2 | C5:1 E5:1 A5:2 | G5:1 E5:1 C5:1 -:1",
            Answer: "C6:2 A5:1 G5:1 | F5:2 -:2 | G5:1.5 A5:.5 B5:1 D6:1 | B5:3 -:1 | G5:1 B5:1 E6:2 | D6:1 B5:1 G5:2 | A5:1.5 B5:.5 C6:1 E6:1 | C6:2 A5:2",
            Style: TuneStyle.Pad),

        // A bouncy climb: I-vi-IV-V in D with driving bass eighths, bell melody.
        new Tune(
            "sky",
            Bpm: 112,
            Chords: ["D", "Bm7", "Gmaj7", "A", "D", "Bm7", "Gmaj7", "A"],
            Melody: "F#5:.5 A5:.5 D6:.5 A5:.5 F#5:1 E5:1 | D5:.5 F#5:.5 B5:1 A5:1 F#5:1 | G5:.5 B5:.5 D6:1 B5:.5 A5:.5 G5:1 | E5:1 A5:1 C#6:1 -:1 | "
                + "A5:.5 F#5:.5 D5:1 F#5:.5 A5:.5 D6:1 | C#6:.5 B5:.5 F#5:1 D5:1 F#5:1 | B5:1 A5:.5 G5:.5 E5:1 G5:1 | A5:1 G5:.5 F#5:.5 E5:2",
            Answer: "D6:1 C#6:.5 B5:.5 A5:1 F#5:1 | B5:.5 A5:.5 F#5:.5 D5:.5 F#5:2 | G5:1 B5:.5 D6:.5 E6:1 D6:1 | C#6:.5 B5:.5 A5:.5 G5:.5 E5:2 | "
                + "F#5:1 A5:1 D6:1.5 A5:.5 | B5:1 F#5:1 D5:1 F#5:1 | G5:.5 A5:.5 B5:.5 D6:.5 E6:1 D6:1 | C#6:1 E6:1 A5:2",
            Style: TuneStyle.Bounce),
    ];

    public static int TuneCount => Tunes.Length;

    /// <summary>The world (0 for levels 1-10, 1 for 11-20, ...) of a level's number.</summary>
    public static int WorldOf(int levelNumber) => Math.Max(levelNumber - 1, 0) / LevelsPerWorld;

    /// <summary>The tune a world plays.</summary>
    public static int TuneOf(int world) => Math.Max(world, 0) % Tunes.Length;

    public static string NameOf(int tune) => "music_" + Tunes[tune].Name;

    /// <summary>Renders one tune as a seamless loop (about a second of work: call it off the main thread).</summary>
    public static AudioClip Make(int tune)
    {
        var t = Tunes[tune];
        float beat = 60f / t.Bpm;
        int bars = t.Chords.Length * 2;
        float loop = bars * 4 * beat;
        var music = new SoundBuffer(loop + Tail);
        var drums = new SoundBuffer(loop + Tail);

        for (int bar = 0; bar < bars; bar++)
        {
            var (root, chord) = Chord(t.Chords[bar % t.Chords.Length]);
            float at = bar * 4 * beat;
            Harmony(music, t.Style, chord, at, beat);
            BassLine(music, t.Style, root, chord, at, beat);
            Drums(drums, t.Style, at, beat, bar);
        }

        Melody(music, t, t.Melody, 0f, beat);
        Melody(music, t, t.Answer, t.Chords.Length * 4 * beat, beat);
        music.AddReverb(0.35f, 0.7f, 0.45f);
        drums.AddReverb(0.15f, 0.4f, 0.6f);
        music.Mix(drums);
        var clip = music.ToFoldedLoop(NameOf(tune), loop);
        Level(clip.Samples);
        return clip;
    }

    /// <summary>
    /// Every tune at the same loudness (RMS), so one world is not louder than the next, with its peaks kept well below
    /// full scale for the effects that play over it.
    /// </summary>
    private static void Level(float[] samples)
    {
        const float Rms = 0.08f; // -22 dBFS
        const float Ceiling = 0.6f;
        var levels = AudioLevels.Of(samples);
        if (levels.Rms <= 0f)
        {
            return;
        }

        float gain = MathF.Min(Rms / levels.Rms, Ceiling / levels.Peak);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    private static void Harmony(SoundBuffer b, TuneStyle style, int[] chord, float at, float beat)
    {
        switch (style)
        {
            case TuneStyle.Keys:
                // Charleston-like hits: on one and on the "and" of two.
                foreach (int n in chord)
                {
                    b.AddTone(at, 1.4f * beat, HzOfMidi(n), Keys, new Envelope(0.004f, 0.4f, 0.5f, 0.5f * beat), 0.1f);
                    b.AddTone(at + 1.5f * beat, 2.4f * beat, HzOfMidi(n), Keys, new Envelope(0.004f, 0.4f, 0.45f, 0.8f * beat), 0.08f);
                }

                break;
            case TuneStyle.Pad:
                foreach (int n in chord)
                {
                    b.AddTone(at, 4.6f * beat, HzOfMidi(n), Pad, new Envelope(0.5f * beat, 0.5f * beat, 0.8f, 1.2f * beat), 0.055f);
                }

                // An arpeggio of the chord in eighths, an octave up.
                int[] arpeggio = [0, 1, 2, 3, 2, 1, 2, 3];
                for (int i = 0; i < arpeggio.Length; i++)
                {
                    int n = chord[arpeggio[i] % chord.Length] + 12;
                    b.AddTone(at + i * 0.5f * beat, 0.9f * beat, HzOfMidi(n), Pluck, new Envelope(0.002f, 0f, 1f, 0.4f * beat), 0.05f);
                }

                break;
            default:
                // Off-beat stabs.
                for (int i = 0; i < 4; i++)
                {
                    foreach (int n in chord)
                    {
                        b.AddTone(at + (i + 0.5f) * beat, 0.45f * beat, HzOfMidi(n), Keys, new Envelope(0.003f, 0.1f, 0.5f, 0.2f * beat), 0.075f);
                    }
                }

                break;
        }
    }

    private static void BassLine(SoundBuffer b, TuneStyle style, int root, int[] chord, float at, float beat)
    {
        int bass = root;
        while (bass > 47)
        {
            bass -= 12;
        }

        int fifth = bass + 7;
        var env = new Envelope(0.006f, 0.2f, 0.6f, 0.15f);
        switch (style)
        {
            case TuneStyle.Keys:
                b.AddTone(at, 1.8f * beat, HzOfMidi(bass), Bass, env, 0.32f);
                b.AddTone(at + 2f * beat, 1.3f * beat, HzOfMidi(fifth), Bass, env, 0.28f);
                b.AddTone(at + 3.5f * beat, 0.45f * beat, HzOfMidi(bass + 12), Bass, env, 0.2f);
                break;
            case TuneStyle.Pad:
                b.AddTone(at, 3.4f * beat, HzOfMidi(bass), Bass, new Envelope(0.02f, 0.5f, 0.7f, 0.4f), 0.32f);
                b.AddTone(at + 3.5f * beat, 0.45f * beat, HzOfMidi(bass + 12), Bass, env, 0.18f);
                break;
            default:
                int[] walk = [bass, bass, bass + 12, bass, fifth, bass, bass + 12, fifth];
                for (int i = 0; i < walk.Length; i++)
                {
                    b.AddTone(at + i * 0.5f * beat, 0.42f * beat, HzOfMidi(walk[i]), Bass, env, 0.26f);
                }

                break;
        }
    }

    private static void Drums(SoundBuffer b, TuneStyle style, float at, float beat, int bar)
    {
        var kick = new Envelope(0.002f, 0.08f, 0.3f, 0.12f);
        float kickGain = style switch
        {
            TuneStyle.Pad => 0.3f,
            TuneStyle.Keys => 0.3f,
            _ => 0.4f,
        };
        int[] kicks = style == TuneStyle.Bounce ? [0, 2] : [0];
        foreach (int k in kicks)
        {
            b.AddTone(at + k * beat, 0.25f, 120f, Sine, kick, kickGain, 45f, 0.08f);
        }

        if (style != TuneStyle.Pad || bar % 2 == 1)
        {
            // A soft, dark clap on two and four.
            foreach (int k in new[] { 1, 3 })
            {
                b.AddNoise(at + k * beat, 0.18f, 0.22f, new Envelope(0.002f, 0.04f, 0.25f, 0.1f), FilterMode.BandPass, 1600f, 1100f, 1.1f, seed: 200 + bar * 4 + k);
            }
        }

        // Shaker eighths, accented on the off-beats.
        for (int i = 0; i < 8; i++)
        {
            float gain = (i % 2 == 1 ? 0.07f : 0.035f) * (style == TuneStyle.Pad ? 0.7f : 1f);
            b.AddNoise(at + i * 0.5f * beat, 0.06f, gain, new Envelope(0.004f, 0.015f, 0.3f, 0.035f), FilterMode.HighPass, 7000f, 8000f, seed: 300 + bar * 8 + i);
        }
    }

    /// <summary>Plays a melody written as "note:beats" tokens ("-" rests) in bars of four beats split by "|".</summary>
    private static void Melody(SoundBuffer b, Tune t, string melody, float start, float beat)
    {
        var voice = t.Style switch
        {
            TuneStyle.Keys => Marimba,
            TuneStyle.Pad => Flute,
            _ => Bell,
        };
        float gain = t.Style == TuneStyle.Pad ? 0.16f : 0.22f;
        float at = start;
        float barStart = start;
        int bar = 1;
        foreach (var token in (melody + " |").Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                if (MathF.Abs(at - barStart - 4f * beat) > 1e-3f)
                {
                    throw new FormatException($"Tune '{t.Name}': bar {bar} of a melody lasts {(at - barStart) / beat:0.##} beats, not 4.");
                }

                barStart = at;
                bar++;
                continue;
            }

            int colon = token.IndexOf(':', StringComparison.Ordinal);
            float beats = float.Parse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture);
            string note = token[..colon];
            if (note != "-")
            {
                float len = beats * beat;
                var env = t.Style == TuneStyle.Pad
                    ? new Envelope(0.06f, 0.1f, 0.8f, MathF.Min(0.3f, len * 0.5f))
                    : new Envelope(0.002f, 0f, 1f, MathF.Min(0.25f, len * 0.6f));
                b.AddTone(at, len + (t.Style == TuneStyle.Pad ? 0.1f : 0.3f), Hz(note), voice, env, gain);
            }

            at += beats * beat;
        }
    }

    /// <summary>A chord name ("C", "Am", "F#m7", "Gmaj7", "G6") as its root and a voicing around middle C.</summary>
    private static (int Root, int[] Notes) Chord(string name)
    {
        int split = name.Length > 1 && (name[1] == '#' || name[1] == 'b') ? 2 : 1;
        int root = Midi(name[..split] + "4");
        while (root > 64)
        {
            root -= 12;
        }

        int[] intervals = name[split..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "maj7" => [0, 4, 7, 11],
            "m7" => [0, 3, 7, 10],
            "7" => [0, 4, 7, 10],
            "6" => [0, 4, 7, 9],
            var q => throw new FormatException($"Chord '{name}' has a quality '{q}' the tunes do not know."),
        };
        return (root, intervals.Select(i => root + i).ToArray());
    }

    private enum TuneStyle
    {
        Keys,
        Pad,
        Bounce,
    }

    private sealed record Tune(string Name, int Bpm, string[] Chords, string Melody, string Answer, TuneStyle Style);
}
