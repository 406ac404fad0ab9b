using System.Globalization;

namespace Tidewire.Platform.Audio.Songs;

/// <summary>Note names (C4 = MIDI 60, A4 = 440 Hz) and their frequencies.</summary>
public static class NoteNames
{
    static readonly int[] Semitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    /// <summary>The MIDI number of "C4", "F#3", "Bb2", "C-1" or "60"; null if it is neither.</summary>
    public static int? Parse(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        if (char.IsAsciiDigit(text[0]))
        {
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= 127 ? n : null;
        }

        char letter = char.ToUpperInvariant(text[0]);
        if (letter is < 'A' or > 'G')
        {
            return null;
        }

        int semitone = Semitones[letter - 'A'];
        int i = 1;
        while (i < text.Length && (text[i] == '#' || text[i] == 'b'))
        {
            semitone += text[i] == '#' ? 1 : -1;
            i++;
        }

        if (!int.TryParse(text.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
        {
            return null;
        }

        int midi = ((octave + 1) * 12) + semitone;
        return midi is >= 0 and <= 127 ? midi : null;
    }

    public static double Frequency(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
