/*
 * Turns a note name into a frequency by way of a semitone number in which A4 is 69.
 */
namespace SmileClinic.Engine.Audio.Synthesis;

/// <summary>Scientific pitch names ("C4", "F#5", "Bb3") to equal-tempered Hz, A4 = 440.</summary>
public static class NoteName
{
    private static readonly int[] SemitoneOfLetter = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    public static bool TryParse(string text, out double frequency)
    {
        frequency = 0;
        if (text.Length < 2 || text.Length > 4) return false;
        var letter = char.ToUpperInvariant(text[0]);
        if (letter < 'A' || letter > 'G') return false;
        var semitone = SemitoneOfLetter[letter - 'A'];
        var rest = text.AsSpan(1);
        if (rest[0] == '#') { semitone++; rest = rest[1..]; }
        else if (rest[0] == 'b') { semitone--; rest = rest[1..]; }
        // Also rejects "C#", where nothing is left after the accidental.
        if (rest.Length != 1 || rest[0] < '0' || rest[0] > '8') return false;
        var octave = rest[0] - '0';
        // Octaves begin at C: Bb3 gives 12 * 4 + 10 = 58, 11 semitones below A4, about 233.1 Hz.
        var midi = 12 * (octave + 1) + semitone;
        frequency = 440.0 * Math.Pow(2, (midi - 69) / 12.0);
        return true;
    }
}
