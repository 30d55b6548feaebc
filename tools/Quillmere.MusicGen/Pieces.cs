namespace Quillmere.MusicGen;

/// <summary>
/// The game's three tracks. The level track and its hunted layer share key, tempo and length, so the layer
/// can swell in over the level track at any moment without a clash.
/// </summary>
static class Pieces
{
    public static readonly Piece[] All = { Level(), Hunted(), Menu() };

    /// <summary>A bar's worth of one figure played again and again.</summary>
    static string Repeat(string figure, int times) => string.Join(' ', Enumerable.Repeat(figure, times));

    /// <summary>Sneaking through the dark: a breathing pad, a muted heartbeat, a few plucked notes with echo.</summary>
    static Piece Level() => new("MusicLevel", "A minor", Bpm: 80, BeatsPerBar: 4, BarCount: 8, Peak: 0.5,
        Voices: new Voice[]
        {
            // Am | Fmaj7 | C | G | Am | Fmaj7 | Dm | E
            new(Instrument.Pad, 0.26,
                "A3+C4+E4:4 | A3+C4+F4:4 | G3+C4+E4:4 | G3+B3+D4:4 | A3+C4+E4:4 | A3+C4+F4:4 | A3+D4+F4:4 | G#3+B3+E4:4"),
            new(Instrument.MutedPulse, 0.7,
                "A2:0.5 A2:1.5@0.55 A2:0.5 A2:1.5@0.55 | F2:0.5 F2:1.5@0.55 F2:0.5 F2:1.5@0.55 | " +
                "C3:0.5 C3:1.5@0.55 C3:0.5 C3:1.5@0.55 | G2:0.5 G2:1.5@0.55 G2:0.5 G2:1.5@0.55 | " +
                "A2:0.5 A2:1.5@0.55 A2:0.5 A2:1.5@0.55 | F2:0.5 F2:1.5@0.55 F2:0.5 F2:1.5@0.55 | " +
                "D3:0.5 D3:1.5@0.55 D3:0.5 D3:1.5@0.55 | E2:0.5 E2:1.5@0.55 E2:0.5 E2:1.5@0.55"),
            new(Instrument.Pluck, 0.42,
                "r:1 E5:0.5@0.8 A4:0.5@0.6 C5:1@0.7 r:1 | r:1.5 F5:0.5@0.6 E5:1@0.7 C5:1@0.5 | " +
                "r:1 G5:0.5@0.7 E5:0.5@0.6 C5:2@0.7 | r:1 D5:0.5@0.7 B4:0.5@0.6 G4:2@0.6 | " +
                "r:1 E5:0.5@0.8 A4:0.5@0.6 C5:1@0.7 E5:1@0.6 | F5:1.5@0.7 E5:0.5@0.6 C5:1@0.6 A4:1@0.5 | " +
                "r:1 D5:0.5@0.7 F5:0.5@0.6 A5:1@0.6 F5:1@0.5 | E5:1.5@0.7 D5:0.5@0.5 B4:1@0.6 G#4:1@0.6"),
        },
        Drums: Array.Empty<Drum>(), Seed: 11);

    /// <summary>
    /// Found: a driving low pulse in sixteenths, a restless ostinato with a rubbing semitone, drums. It all
    /// stands on an A pedal, because the layer starts wherever the level track happens to be: whatever chord
    /// that is, A minor over it stays in key.
    /// </summary>
    static Piece Hunted()
    {
        string pulse = Repeat("A2:0.25 A2:0.25@0.45 A3:0.25@0.5 A2:0.25@0.45", 4);
        string figure(string turn, string top) =>
            $"A4:0.5@0.8 {turn}:0.5@0.55 {top}:0.5@0.7 {turn}:0.5@0.55 A4:0.5@0.8 {turn}:0.5@0.55 {top}:0.5@0.7 F5:0.5@0.6";
        return new("MusicHunted", "A minor", Bpm: 80, BeatsPerBar: 4, BarCount: 8, Peak: 0.55,
            Voices: new Voice[]
            {
                new(Instrument.DrivingPulse, 0.55, string.Join(" | ", Enumerable.Repeat(pulse, 8))),
                new(Instrument.Pluck, 0.3, string.Join(" | ",
                    figure("C5", "E5"), figure("C5", "E5"), figure("C5", "G5"), figure("D5", "E5"),
                    figure("C5", "E5"), figure("C5", "E5"), figure("D5", "G5"), figure("C5", "A5"))),
                new(Instrument.Drone, 0.22, string.Join(" | ", Enumerable.Repeat("A2+E3:4", 8))),
            },
            Drums: new Drum[]
            {
                new(Instrument.Kick, 0.9,
                    "x.....x...x..... | x.....x...x..... | x.....x...x..... | x.....x...x.o.o. | " +
                    "x.....x...x..... | x.....x...x..... | x.....x...x..... | x.....x...x.x.x."),
                new(Instrument.Shaker, 0.35, string.Join(" | ", Enumerable.Repeat("oxoooxoooxoooxoo", 8))),
                new(Instrument.Tom, 0.45,
                    "................ | ............x... | ................ | ............x..x | " +
                    "................ | ............x... | ................ | ........x..x.xx."),
            },
            Seed: 23);
    }

    /// <summary>The journal's cover: warm major sevenths, a low plucked bass, a slow tune.</summary>
    static Piece Menu() => new("MusicMenu", "F major", Bpm: 72, BeatsPerBar: 4, BarCount: 6, Peak: 0.45,
        Voices: new Voice[]
        {
            // Fmaj7 | Dm7 | Bbmaj7 | Gm7 | Bbmaj7 | Csus4 C
            new(Instrument.Pad, 0.22,
                "F3+A3+C4+E4:4 | F3+A3+C4+D4:4 | F3+A3+Bb3+D4:4 | F3+Bb3+D4+G4:4 | F3+A3+Bb3+D4:4 | F3+G3+C4:2 E3+G3+C4:2"),
            new(Instrument.Pluck, 0.5,
                "F2:2 C3:2@0.6 | D3:2 A2:2@0.6 | Bb2:2 F2:2@0.6 | G2:2 D3:2@0.6 | Bb2:2 F2:2@0.6 | C3:2 G2:2@0.6"),
            new(Instrument.Pluck, 0.36,
                "C5:1@0.7 A4:0.5@0.5 C5:0.5@0.6 E5:2@0.7 | D5:1@0.6 C5:0.5@0.5 A4:0.5@0.5 F4:2@0.6 | " +
                "r:1 F5:1@0.6 D5:1@0.6 A4:1@0.5 | Bb4:1.5@0.6 A4:0.5@0.5 G4:1@0.5 D5:1@0.6 | " +
                "F5:1@0.7 D5:0.5@0.5 C5:0.5@0.5 A4:2@0.6 | G4:1@0.6 A4:0.5@0.5 Bb4:0.5@0.5 G4:1@0.6 E4:1@0.5"),
        },
        Drums: Array.Empty<Drum>(), Seed: 37);
}
