using Rollway.Engine.Audio;

namespace com.qev.game;

/// <summary>The partial recipes the game's sounds and tunes are voiced with (ratios, gains, decay times).</summary>
internal static class Timbres
{
    /// <summary>A small bell: slightly stretched partials that die high ones first.</summary>
    public static readonly Partial[] Chime = [new(1f, 1f, 0.8f), new(2.01f, 0.3f, 0.3f), new(3.02f, 0.12f, 0.15f), new(4.2f, 0.05f, 0.08f)];

    /// <summary>A glass-like bell with inharmonic overtones, for sparkle.</summary>
    public static readonly Partial[] Bell = [new(1f, 1f, 0.9f), new(2.76f, 0.3f, 0.35f), new(5.4f, 0.12f, 0.15f), new(8.93f, 0.05f, 0.08f)];

    /// <summary>A soft mallet on wood: a strong fundamental and quickly gone overtones.</summary>
    public static readonly Partial[] Marimba = [new(1f, 1f, 0.45f), new(3.93f, 0.22f, 0.06f), new(9.2f, 0.05f, 0.02f)];

    /// <summary>An electric piano: harmonic, the brightness fading through the note.</summary>
    public static readonly Partial[] Keys = [new(1f, 1f, 1.6f), new(2f, 0.4f, 0.5f), new(3f, 0.18f, 0.25f), new(4f, 0.08f, 0.12f), new(1.003f, 0.3f, 1.2f)];

    /// <summary>A warm pad: detuned unisons and low harmonics, no decay (the envelope shapes it).</summary>
    public static readonly Partial[] Pad = [new(1f, 1f), new(1.004f, 0.7f), new(0.997f, 0.6f), new(2f, 0.25f), new(3f, 0.08f)];

    /// <summary>A soft flute-like lead.</summary>
    public static readonly Partial[] Flute = [new(1f, 1f), new(2f, 0.18f), new(3f, 0.06f), new(1.002f, 0.2f)];

    /// <summary>A round bass: fundamental and two soft harmonics.</summary>
    public static readonly Partial[] Bass = [new(1f, 1f, 1.2f), new(2f, 0.3f, 0.4f), new(3f, 0.08f, 0.2f)];

    /// <summary>A plucked string for arpeggios.</summary>
    public static readonly Partial[] Pluck = [new(1f, 1f, 0.5f), new(2f, 0.45f, 0.25f), new(3f, 0.2f, 0.12f), new(4f, 0.1f, 0.07f), new(5f, 0.05f, 0.05f)];

    /// <summary>A knock on wood: a thump and two short overtones.</summary>
    public static readonly Partial[] Wood = [new(1f, 1f, 0.06f), new(2.3f, 0.5f, 0.03f), new(4.1f, 0.25f, 0.015f)];

    /// <summary>A struck metal plate: strong inharmonic partials that ring.</summary>
    public static readonly Partial[] Metal = [new(1f, 1f, 0.7f), new(2.76f, 0.6f, 0.45f), new(5.4f, 0.35f, 0.25f), new(8.93f, 0.2f, 0.12f), new(13.34f, 0.1f, 0.06f)];

    /// <summary>A pure sine, for thumps, blips and pitch drops.</summary>
    public static readonly Partial[] Sine = [new(1f, 1f)];

    /// <summary>The frequency of a note given as a name ("C4", "F#5", "Bb3"; A4 = 440 Hz).</summary>
    public static float Hz(string note) => HzOfMidi(Midi(note));

    public static float HzOfMidi(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static int Midi(string note)
    {
        if (string.IsNullOrEmpty(note) || note.Length < 2)
        {
            throw new FormatException($"'{note}' is not a note name (like C4, F#5, Bb3).");
        }

        int pc = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"'{note}' is not a note name (like C4, F#5, Bb3)."),
        };
        int at = 1;
        if (note[at] == '#')
        {
            pc++;
            at++;
        }
        else if (note[at] == 'b')
        {
            pc--;
            at++;
        }

        if (!int.TryParse(note.AsSpan(at), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave))
        {
            throw new FormatException($"'{note}' has no octave (like C4, F#5, Bb3).");
        }

        return 12 * (octave + 1) + pc;
    }
}
