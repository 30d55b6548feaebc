/*
 * Turns the argument list into a CommandLineResult that holds options to run with, text to print
 * or an error message, and writes nothing to the console itself. Parse builds a new Symbols, lets
 * System.CommandLine split the arguments, and answers help and version before it looks at errors.
 * Parser errors end it at once; after that each given value goes through its own check, and the
 * failures are gathered and reported together by Fail. The check methods return null for a good
 * value and the message otherwise.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using Quillmere.Engine;
using Quillmere.Engine.Ads;

namespace Quillmere.Desktop;

/// <summary>
/// Turns the program's arguments into host options, or into usage text or an error message.
/// System.CommandLine does the tokenising, unknown options and --help; the values are checked here so every
/// message reads the same way.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Names the root command and starts each error line.
    /// </summary>
    public const string ProgramName = "quillmere";
    /// <summary>
    /// Both limits are inclusive: a side of exactly 100 or 8192 is accepted.
    /// </summary>
    public const int MinWindowSide = 100;
    public const int MaxWindowSide = 8192;

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var o = new Symbols();
        var parsed = o.Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

        // Checked before the errors, so --help is answered even beside a mistyped option. The text
        // is caught in a writer, because the caller decides where it is printed.
        if (parsed.Action is HelpAction)
        {
            var output = new StringWriter(CultureInfo.InvariantCulture);
            parsed.Invoke(new InvocationConfiguration { Output = output, Error = output, EnableDefaultExceptionHandler = false });
            return CommandLineResult.Help(output + HelpEpilog.Text);
        }
        // Like --help, asking for the version answers it whatever else the line holds.
        if (parsed.GetValue(o.Version)) return CommandLineResult.Help(BuildInfo.Banner + Environment.NewLine);

        var errors = new List<string>();
        foreach (var e in parsed.Errors) errors.Add(e.Message);
        // Stops before the values are read, since the parser has not made sense of the line. From
        // here on the list is empty and collects value errors, so one run shows them all.
        if (errors.Count > 0) return Fail(errors);

        var options = new HostOptions
        {
            Headless = parsed.GetValue(o.Headless),
            Fullscreen = parsed.GetValue(o.Fullscreen),
            Autopilot = parsed.GetValue(o.Autopilot),
        };

        // An option that was not given yields null and fails the pattern, which leaves the
        // HostOptions default in place. The blocks below work the same way.
        if (parsed.GetValue(o.Scene) is string scene)
        {
            if (CheckScene(scene) is string error) errors.Add(error);
            else options.Scene = scene;
        }
        if (parsed.GetValue(o.DataDir) is string dataDir)
        {
            if (CheckDataDir(dataDir) is string error) errors.Add(error);
            else options.DataDir = dataDir;
        }
        if (parsed.GetValue(o.Frames) is string frames)
        {
            if (ParseFrames(frames, out int n) is string error) errors.Add(error);
            else options.Frames = n;
        }
        if (parsed.GetValue(o.Screenshot) is string shot)
        {
            // Stored as an absolute path, so a later change of working directory cannot move the
            // file.
            if (CheckScreenshot(shot) is string error) errors.Add(error);
            else options.ScreenshotPath = Path.GetFullPath(shot);
        }
        if (parsed.GetValue(o.Seed) is string seed)
        {
            // A leading sign is allowed, so negative seeds are valid; spaces and digit separators
            // are not.
            if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                errors.Add($"--seed: '{seed}' is not a whole number");
            else options.Seed = s;
        }
        if (parsed.GetValue(o.Size) is string size)
        {
            // SizeGiven records that the size was asked for, which the width and height alone
            // cannot show when they equal the default.
            if (ParseSize(size, out int w, out int h) is string error) errors.Add(error);
            else { options.Width = w; options.Height = h; options.SizeGiven = true; }
        }
        if (parsed.GetValue(o.Replay) is string replay)
        {
            if (CheckReplay(replay) is string error) errors.Add(error);
            else options.Replay = Path.GetFullPath(replay);
            // A playback sets its own scene, seeds, window size, ads and data folder from the recording.
            foreach (var (given, name) in new[] { (parsed.GetValue(o.Scene) != null, "--scene"), (parsed.GetValue(o.Seed) != null, "--seed"),
                         (parsed.GetValue(o.Size) != null, "--size"), (parsed.GetValue(o.Ads) != null, "--ads"),
                         (parsed.GetValue(o.DataDir) != null, "--data-dir"), (options.Autopilot, "--autopilot"),
                         (parsed.GetValue(o.Frames) != null, "--frames") })
                if (given) errors.Add($"--replay: {name} cannot be used with it (the recording decides that)");
        }
        if (parsed.GetValue(o.Ads) is string ads)
        {
            // TryParse serves only as a check here; the text itself is what the options keep.
            if (!AdModeNames.TryParse(ads, out _)) errors.Add($"--ads: unknown mode '{ads}' (one of {string.Join(", ", AdModeNames.All)})");
            else options.Ads = ads;
        }

        // Combinations that would quietly do nothing useful.
        if (options.ScreenshotPath != null && options.Headless)
            errors.Add("--screenshot needs a window to draw into; it cannot be used with --headless");
        // Works on accepted values: a rejected screenshot path was never stored, so it does not
        // bring up a second message here.
        if (options.ScreenshotPath != null && options.Frames == 0)
            errors.Add("--screenshot needs at least one drawn frame; --frames 0 draws none");

        return errors.Count > 0 ? Fail(errors) : CommandLineResult.Run(options);
    }

    static CommandLineResult Fail(List<string> errors)
    {
        // With one bad seed the text is two lines: "quillmere: --seed: 'x' is not a whole number",
        // then the hint about --help.
        var text = new System.Text.StringBuilder();
        foreach (var e in errors) text.Append(ProgramName).Append(": ").AppendLine(e);
        text.Append("Try '").Append(ProgramName).AppendLine(" --help' for the options.");
        return CommandLineResult.Error(text.ToString());
    }

    /// <summary>Frames must be a whole number, zero or more (zero boots and quits).</summary>
    public static string? ParseFrames(string text, out int frames)
    {
        // The sign is let through so that -5 reaches the next check and is called negative, rather
        // than not a number.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out frames))
            return $"--frames: '{text}' is not a whole number";
        if (frames < 0) return $"--frames: {frames} is negative; give 0 or more";
        return null;
    }

    /// <summary>"WxH" (an x or X between two whole numbers), each side within the sane window range.</summary>
    public static string? ParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(new[] { 'x', 'X' });
        // x is -1 without a separator and 0 without a width, and the last position means no
        // height. Only digits are allowed on either side, so "-540x960" fails, as does
        // "540x960x2", whose height would be "960x2".
        if (x <= 0 || x == text.Length - 1
            || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height))
        {
            // The width may already have been parsed when the height fails, so both are put back
            // to 0. An out-of-range size, by contrast, leaves its numbers in the out parameters
            // along with the message.
            width = height = 0;
            return $"--size: '{text}' is not WIDTHxHEIGHT (for example 540x960)";
        }
        if (width < MinWindowSide || width > MaxWindowSide || height < MinWindowSide || height > MaxWindowSide)
            return $"--size: {width}x{height} is out of range; each side must be {MinWindowSide} to {MaxWindowSide} pixels";
        return null;
    }

    static string? CheckScene(string scene)
    {
        if (string.IsNullOrWhiteSpace(scene)) return "--scene: give a build index or a scene name";
        // Only a negative number is refused. "31" passes as an index, and text that is not a
        // number passes as a name without being looked up.
        if (int.TryParse(scene, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index) && index < 0)
            return $"--scene: build index {index} is negative";
        return null;
    }

    static string? CheckDataDir(string dir)
    {
        if (string.IsNullOrWhiteSpace(dir)) return "--data-dir: the folder name is empty";
        try
        {
            // A folder that does not exist yet is accepted; only an existing file of that name is
            // refused. GetFullPath throws on malformed paths, which the catch turns into a
            // message.
            if (File.Exists(Path.GetFullPath(dir))) return $"--data-dir: '{dir}' is a file, not a folder";
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--data-dir: '{dir}' is not a usable path ({e.Message})";
        }
        return null;
    }

    static string? CheckReplay(string file)
    {
        if (string.IsNullOrWhiteSpace(file)) return "--replay: give the recording's file name";
        // Only the form of the path is tested; a missing recording is not noticed here.
        try { _ = Path.GetFullPath(file); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--replay: '{file}' is not a usable path ({e.Message})";
        }
        return null;
    }

    static string? CheckScreenshot(string file)
    {
        // The case of the ending does not matter, so shot.PNG passes.
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"--screenshot: '{file}' must end in .png";
        string full;
        try { full = Path.GetFullPath(file); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot: '{file}' is not a usable path ({e.Message})";
        }
        if (Directory.Exists(full)) return $"--screenshot: '{file}' is a folder";
        string? folder = Path.GetDirectoryName(full);
        // The parent folder must already exist, so a mistyped path is reported before the game
        // runs and not when the picture is due. A root path has no parent and gives null.
        if (folder != null && !Directory.Exists(folder)) return $"--screenshot: the folder '{folder}' does not exist";
        return null;
    }

    /// <summary>The option set; made per parse so nothing static holds parser state.</summary>
    sealed class Symbols
    {
        public readonly Option<string> Scene = Text("--scene", "INDEX|NAME", "First scene, by build index or name (default: build index 0; \"Test Pattern\" draws the window check picture)");
        public readonly Option<string> DataDir = Text("--data-dir", "DIR", "Folder for the save and preferences (default: $QUILLMERE_DATA_DIR, else $XDG_DATA_HOME/Quillmere, else ~/.local/share/Quillmere)");
        public readonly Option<bool> Headless = new("--headless") { Description = "Run the game loop without a window (no display needed)" };
        public readonly Option<string> Frames = Text("--frames", "N", "Quit after N frames");
        public readonly Option<string> Screenshot = Text("--screenshot", "FILE.png", "Write the last drawn frame to a PNG file");
        public readonly Option<string> Seed = Text("--seed", "N", "Seed the shared random generator for a repeatable run");
        public readonly Option<string> Size = Text("--size", "WxH", "Window size in pixels (default 540x960, or the size kept from the last run)");
        public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start full screen (F11 toggles)" };
        public readonly Option<string> Ads = Text("--ads", "MODE", "Ad stand-in mode: test, off, no-fill, fail-init or slow (default test)");
        public readonly Option<bool> Autopilot = new("--autopilot") { Description = "Let the pilot in code fly every rescue (watch it; it moves on to the next after the results)" };
        public readonly Option<bool> Version = new("--version") { Description = "Print the game's version and exit" };
        public readonly Option<string> Replay = Text("--replay", "FILE", "Play a recorded run back (in the window, or with --headless) and say whether it ended as recorded: exit 0 if it did, 1 if it diverged, 2 if the file cannot be read");
        /// <summary>
        /// An option must be listed in this command as well as declared above, or the parser treats
        /// it as unknown. It is a plain Command, which brings no help option of its own, so
        /// HelpOption is added by hand.
        /// </summary>
        public readonly Command Root;

        public Symbols()
        {
            Root = new Command(ProgramName, $"{BuildInfo.Banner}: fly the rocket under fog of war, slip past the sentries, rescue the astronauts.")
            {
                Scene, DataDir, Headless, Frames, Screenshot, Seed, Size, Fullscreen, Ads, Autopilot, Replay, Version, new HelpOption(),
            };
        }

        /// <summary>
        /// Numbers are declared as text too, so a bad one reaches the checks in Parse rather than
        /// the library's own conversion message. ExactlyOne makes a missing value, such as a bare
        /// --seed, a parser error.
        /// </summary>
        static Option<string> Text(string name, string helpName, string description) =>
            new(name) { HelpName = helpName, Description = description, Arity = ArgumentArity.ExactlyOne };
    }
}
