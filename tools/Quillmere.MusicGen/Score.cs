namespace Quillmere.MusicGen;

/// <summary>The sounds a voice can play; each is rendered by <see cref="Synth"/>.</summary>
enum Instrument
{
    /// <summary>Slow-breathing chord pad: a few detuned sines with a touch of octave.</summary>
    Pad,
    /// <summary>Soft bell-like pluck that rings out on its own.</summary>
    Pluck,
    /// <summary>Short, rounded low note: the muted heartbeat under the level track.</summary>
    MutedPulse,
    /// <summary>A firmer low pulse with a few harmonics, for the hunted layer.</summary>
    DrivingPulse,
    /// <summary>Bowed-sounding drone with a slow swell, for long low notes.</summary>
    Drone,
    Kick,
    Shaker,
    Tom,
}

/// <summary>
/// One part of a piece. <see cref="Bars"/> is written in a small note language, bars separated by '|':
/// a token is a note ("A3", "C#4", "Bb2"), a chord of notes joined by '+' ("A2+E3+C4") or a rest "r",
/// then ":beats" (default 1) and "@velocity" (default 1), e.g. "E4:0.5@0.7".
/// </summary>
sealed record Voice(Instrument Instrument, double Gain, string Bars);

/// <summary>
/// A drum part on a step grid, bars separated by '|': 'x' a full hit, 'o' a soft one, '.' nothing.
/// The steps of a bar share its length evenly, so 16 steps in 4/4 are sixteenth notes.
/// </summary>
sealed record Drum(Instrument Instrument, double Gain, string Steps);

/// <summary>
/// A looping piece: its tempo and metre fix the loop length (a whole number of bars); every voice must
/// fill exactly that many bars, so the parts cannot drift apart.
/// </summary>
sealed record Piece(string FileName, string Key, double Bpm, int BeatsPerBar, int BarCount, double Peak,
    Voice[] Voices, Drum[] Drums, int Seed)
{
    public double BeatSeconds => 60.0 / Bpm;
    public double LengthSeconds => BarCount * BeatsPerBar * BeatSeconds;
}

/// <summary>One sounding note, in seconds from the loop's start.</summary>
readonly record struct NoteEvent(Instrument Instrument, double Start, double Duration, double Frequency, double Velocity);
