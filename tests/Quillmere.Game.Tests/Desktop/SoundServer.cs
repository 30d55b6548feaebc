using System.Diagnostics;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>
/// A private PulseAudio server for one test: its own socket and runtime folder, one null sink (44100 Hz stereo)
/// whose monitor a recorder can read. Nothing of the machine's own sound setup is touched.
/// </summary>
public sealed class SoundServer : IDisposable
{
    public const string Sink = "quillmere_test";
    public const int Rate = 44100;

    readonly string dir;
    readonly Process server;
    readonly List<Process> children = new();

    /// <summary>What the game needs to find this server and no other.</summary>
    public IDictionary<string, string?> Environment { get; }

    SoundServer()
    {
        dir = BuiltProgram.TempDir();
        string socket = Path.Combine(dir, "native");
        Environment = new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:" + socket, ["PULSE_SINK"] = Sink };
        var start = new ProcessStartInfo("pulseaudio")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // No configuration files, no idle exit, no pid file: a server of this test's own, also as root.
        foreach (var a in new[]
                 {
                     "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--log-target=stderr",
                     "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
                     "-L", $"module-null-sink sink_name={Sink} rate={Rate} channels=2",
                 })
            start.ArgumentList.Add(a);
        start.Environment["HOME"] = dir;
        start.Environment["XDG_RUNTIME_DIR"] = dir;
        start.Environment["XDG_CONFIG_HOME"] = dir;
        server = Process.Start(start)!;
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
    }

    /// <summary>Starts a server and waits until it answers.</summary>
    public static SoundServer Start()
    {
        var s = new SoundServer();
        var clock = Stopwatch.StartNew();
        while (!s.Answers())
        {
            if (s.server.HasExited || clock.Elapsed > TimeSpan.FromSeconds(20))
            {
                s.Dispose();
                throw new InvalidOperationException("the private PulseAudio server did not start");
            }
            Thread.Sleep(100);
        }
        return s;
    }

    public bool Running => !server.HasExited;

    bool Answers()
    {
        var p = Tool("pactl", "info");
        p.WaitForExit(5000);
        return p.HasExited && p.ExitCode == 0;
    }

    Process Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in Environment) start.Environment[k] = v;
        var p = Process.Start(start)!;
        lock (children) children.Add(p);
        return p;
    }

    /// <summary>Records the sink's monitor from now until <see cref="Recording.Stop"/>.</summary>
    public Recording Record() => new(Tool("parec", "-d", Sink + ".monitor", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=2", "--latency-msec=20"));

    /// <summary>Stops the server as its owner would, and makes sure it is gone.</summary>
    public void Stop()
    {
        var exit = Tool("pactl", "exit");
        exit.WaitForExit(5000);
        if (!server.WaitForExit(5000)) server.Kill();
        server.WaitForExit(5000);
    }

    public void Dispose()
    {
        lock (children)
            foreach (var p in children)
            {
                try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
                p.Dispose();
            }
        try { if (!server.HasExited) server.Kill(); } catch (InvalidOperationException) { }
        server.WaitForExit(5000);
        server.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { } // the server's socket may linger a moment
    }

    /// <summary>The monitor's samples as they arrive, mixed to mono.</summary>
    public sealed class Recording
    {
        readonly Process parec;
        readonly MemoryStream bytes = new();
        readonly Task copy;

        internal Recording(Process parec)
        {
            this.parec = parec;
            copy = Task.Run(() =>
            {
                var buffer = new byte[16384];
                var from = parec.StandardOutput.BaseStream;
                int n;
                while ((n = from.Read(buffer, 0, buffer.Length)) > 0)
                    lock (bytes) bytes.Write(buffer, 0, n);
            });
        }

        /// <summary>True once anything louder than the server's idle hiss arrived.</summary>
        public bool HeardAnything()
        {
            lock (bytes) return Mono(bytes.GetBuffer().AsSpan(0, (int)bytes.Length)).Any(s => MathF.Abs(s) > 0.01f);
        }

        public float[] Stop()
        {
            try { parec.Kill(); } catch (InvalidOperationException) { }
            copy.Wait(5000);
            lock (bytes) return Mono(bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
        }

        static float[] Mono(ReadOnlySpan<byte> raw)
        {
            var mono = new float[raw.Length / 4];
            for (int i = 0; i < mono.Length; i++)
            {
                short l = BitConverter.ToInt16(raw.Slice(4 * i, 2)), r = BitConverter.ToInt16(raw.Slice(4 * i + 2, 2));
                mono[i] = (l + r) / 65536f;
            }
            return mono;
        }
    }
}
