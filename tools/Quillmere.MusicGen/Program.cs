/*
 * Finds the repository root, then takes each piece through Notation for events, Synth for samples
 * and Wav for bytes, overwriting the .wav named after the piece. It prints length, size and
 * loudness after each file. A notation error stops the run, with earlier pieces already written.
 */
using Quillmere.MusicGen;

// Renders the game's music into src/Quillmere.Game/Resources/Audio. The same score always gives the same bytes.
string root = FindRepository(AppContext.BaseDirectory) ?? FindRepository(Directory.GetCurrentDirectory())
    ?? throw new DirectoryNotFoundException("Run this inside the Quillmere repository (no Quillmere.sln found above here).");
string outDir = Path.Combine(root, "src", "Quillmere.Game", "Resources", "Audio");
Directory.CreateDirectory(outDir);

foreach (var piece in Pieces.All)
{
    var samples = Synth.Render(piece, Notation.Events(piece));
    var bytes = Wav.Encode(samples, Synth.SampleRate);
    string file = Path.Combine(outDir, piece.FileName + ".wav");
    File.WriteAllBytes(file, bytes);

    double sum = 0, peak = 0;
    foreach (float s in samples) { sum += (double)s * s; peak = Math.Max(peak, Math.Abs(s)); }
    double rms = Math.Sqrt(sum / samples.Length);
    // Decibels are relative to 1.0, so a peak of 0.5 prints as -6.0 dBFS.
    Console.WriteLine($"{piece.FileName}.wav  {piece.Key}, {piece.Bpm} bpm, {piece.BarCount} bars of {piece.BeatsPerBar}, " +
        $"{piece.LengthSeconds:0.##} s, {bytes.Length / 1024.0:0} KiB, peak {peak:0.000} ({20 * Math.Log10(peak):0.0} dBFS), " +
        $"RMS {rms:0.000} ({20 * Math.Log10(rms):0.0} dBFS)");
}

static string? FindRepository(string from)
{
    // Parent is null at the file system root, which ends the climb.
    for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Quillmere.sln"))) return dir.FullName;
    return null;
}
