using System.Diagnostics;
using System.Net.Sockets;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>A table of cases that start an X server of their own: skipped when Xvfb is not installed.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Tool.Exists("Xvfb")) Skip = "Xvfb is not installed";
    }
}

/// <summary>A private Xvfb on a display number it picks itself; stopped on dispose.</summary>
public sealed class PrivateXServer : IDisposable
{
    readonly Process process;

    public int Number { get; }
    public string Socket => $"/tmp/.X11-unix/X{Number}";

    PrivateXServer(Process process, int number)
    {
        this.process = process;
        Number = number;
    }

    public static PrivateXServer Start()
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "800x600x24" }) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        _ = p.StandardError.ReadToEndAsync();
        // -displayfd: the server writes its display number once it is ready for clients.
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int n))
        {
            p.Kill();
            throw new InvalidOperationException("Xvfb did not start");
        }
        return new PrivateXServer(p, n);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit(10_000);
        process.Dispose();
    }
}

/// <summary>
/// A display that lets its first client through to a real X server and then goes away: later clients are
/// refused, or, given a byte count, let through until the server has sent them that much and then cut off.
/// What a program sees when the display goes between checking it and opening its window, or while it opens.
/// </summary>
public sealed class VanishingDisplay : IDisposable
{
    readonly Socket listener;
    readonly string lockFile;
    readonly CancellationTokenSource stop = new();
    readonly int? cutAfter;
    int accepted, refused;

    public int Number { get; }
    public string Name => ":" + Number;
    /// <summary>Clients after the first: refused or cut off.</summary>
    public int Refused => Volatile.Read(ref refused);

    public VanishingDisplay(PrivateXServer server, int? cutAfterBytes = null)
    {
        cutAfter = cutAfterBytes;
        // A free number, held by a lock file the way X servers hold theirs.
        for (int n = 300; ; n++)
        {
            string lockPath = $"/tmp/.X{n}-lock";
            if (File.Exists(lockPath) || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            try
            {
                using (var f = new FileStream(lockPath, FileMode.CreateNew)) { }
            }
            catch (IOException) { continue; }
            Number = n;
            lockFile = lockPath;
            break;
        }
        listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{Number}"));
        listener.Listen(8);
        _ = Task.Run(() => Serve(server.Socket));
    }

    async Task Serve(string realSocket)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptAsync(stop.Token);
                bool late = Interlocked.Increment(ref accepted) > 1;
                if (late) Interlocked.Increment(ref refused);
                if (late && cutAfter == null)
                {
                    client.Close(); // gone
                    continue;
                }
                var upstream = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                await upstream.ConnectAsync(new UnixDomainSocketEndPoint(realSocket));
                _ = Pump(client, upstream, null);
                _ = Pump(upstream, client, late ? cutAfter : null);
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
    }

    static async Task Pump(Socket from, Socket to, int? limit)
    {
        var buffer = new byte[16384];
        long sent = 0;
        try
        {
            while (true)
            {
                int n = await from.ReceiveAsync(buffer, SocketFlags.None);
                if (n == 0) break;
                if (limit is int max && sent + n >= max)
                {
                    await to.SendAsync(buffer.AsMemory(0, (int)(max - sent)), SocketFlags.None);
                    // The server is gone: both ends of this client's connection close.
                    from.Close();
                    to.Close();
                    return;
                }
                await to.SendAsync(buffer.AsMemory(0, n), SocketFlags.None);
                sent += n;
            }
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
        finally
        {
            try { to.Shutdown(SocketShutdown.Send); } catch (SocketException) { } catch (ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
        try { File.Delete($"/tmp/.X11-unix/X{Number}"); } catch (IOException) { }
        try { File.Delete(lockFile); } catch (IOException) { }
    }
}
