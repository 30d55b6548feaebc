/*
 * Parses the bar strings of a piece's voices and drums into one flat list of NoteEvents timed in
 * seconds, ready for Synth. Events passes a shared list to ReadVoice and ReadDrum, which both
 * split their text through SplitBars. ReadVoice keeps time by adding up the token lengths from
 * ParseToken, while ReadDrum divides a bar by its step count. A wrong bar count, note or drum
 * character throws FormatException.
 */
using System.Globalization;

namespace Quillmere.MusicGen;

/// <summary>Turns the written parts of a piece into timed note events, checking every bar adds up.</summary>
static class Notation
{
    /// <summary>
    /// Semitones above C for the letters C D E F G A B, in the order Frequency looks them up.
    /// </summary>
    static readonly int[] Steps = { 0, 2, 4, 5, 7, 9, 11 };

    public static List<NoteEvent> Events(Piece piece)
    {
        var events = new List<NoteEvent>();
        // Order matters: Synth draws shaker and tom noise from one generator as it walks the list,
        // so reordering the drums changes the output.
        foreach (var voice in piece.Voices) ReadVoice(piece, voice, events);
        foreach (var drum in piece.Drums) ReadDrum(piece, drum, events);
        return events;
    }

    static string[] SplitBars(Piece piece, string text, string what)
    {
        // Empty entries are kept, so a trailing '|' counts as one more bar.
        var bars = text.Split('|', StringSplitOptions.TrimEntries);
        if (bars.Length != piece.BarCount)
            throw new FormatException($"{piece.FileName}: {what} has {bars.Length} bars, the piece has {piece.BarCount}");
        return bars;
    }

    static void ReadVoice(Piece piece, Voice voice, List<NoteEvent> events)
    {
        var bars = SplitBars(piece, voice.Bars, voice.Instrument.ToString());
        double beat = piece.BeatSeconds;
        for (int b = 0; b < bars.Length; b++)
        {
            double at = 0;
            foreach (var token in bars[b].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var (pitches, beats, velocity) = ParseToken(token);
                // At 80 bpm in 4/4, a token 1.5 beats into the second bar starts at (4 + 1.5) *
                // 0.75 = 4.125 s.
                double start = (b * piece.BeatsPerBar + at) * beat;
                foreach (var f in pitches)
                    events.Add(new NoteEvent(voice.Instrument, start, beats * beat, f, velocity * voice.Gain));
                at += beats;
            }
            // The tolerance absorbs rounding from summing fractional beats.
            if (Math.Abs(at - piece.BeatsPerBar) > 1e-9)
                throw new FormatException($"{piece.FileName}: {voice.Instrument} bar {b + 1} holds {at} beats, not {piece.BeatsPerBar}");
        }
    }

    static void ReadDrum(Piece piece, Drum drum, List<NoteEvent> events)
    {
        var bars = SplitBars(piece, drum.Steps, drum.Instrument.ToString());
        double barSeconds = piece.BeatsPerBar * piece.BeatSeconds;
        for (int b = 0; b < bars.Length; b++)
        {
            var steps = bars[b].Replace(" ", "");
            double step = barSeconds / steps.Length;
            for (int i = 0; i < steps.Length; i++)
            {
                double velocity = steps[i] switch
                {
                    'x' => 1.0,
                    'o' => 0.5,
                    '.' => 0.0,
                    _ => throw new FormatException($"{piece.FileName}: {drum.Instrument} bar {b + 1} has '{steps[i]}'"),
                };
                // A '.' adds no event but still takes up its step; frequency is 0 because the drum
                // sounds do not depend on it.
                if (velocity > 0)
                    events.Add(new NoteEvent(drum.Instrument, b * barSeconds + i * step, step, 0, velocity * drum.Gain));
            }
        }
    }

    static (double[] Pitches, double Beats, double Velocity) ParseToken(string token)
    {
        double velocity = 1, beats = 1;
        int atSign = token.IndexOf('@');
        if (atSign >= 0)
        {
            velocity = double.Parse(token[(atSign + 1)..], CultureInfo.InvariantCulture);
            token = token[..atSign];
        }
        int colon = token.IndexOf(':');
        if (colon >= 0)
        {
            beats = double.Parse(token[(colon + 1)..], CultureInfo.InvariantCulture);
            token = token[..colon];
        }
        // A rest has no pitches, so it only moves time on.
        if (token == "r") return (Array.Empty<double>(), beats, velocity);
        return (token.Split('+').Select(Frequency).ToArray(), beats, velocity);
    }

    /// <summary>Equal temperament from A4 = 440 Hz; "Bb3" and "A#3" are the same key.</summary>
    public static double Frequency(string note)
    {
        int letter = "CDEFGAB".IndexOf(note.Length > 0 ? note[0] : '?');
        if (letter < 0) throw new FormatException($"'{note}' is not a note");
        int semitone = Steps[letter], i = 1;
        for (; i < note.Length && note[i] is '#' or 'b'; i++) semitone += note[i] == '#' ? 1 : -1;
        if (!int.TryParse(note.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"'{note}' has no octave");
        // A4 gives 5 * 12 + 9 = 69, hence 440 Hz; Bb3 gives 48 + 10 = 58.
        int midi = (octave + 1) * 12 + semitone;
        return 440.0 * Math.Pow(2, (midi - 69) / 12.0);
    }
}
