/*
 * Runs a private redis-server process for tests. The constructor looks for the program, picks a
 * port, starts the process and returns only once it answers a PING, so a test can connect straight
 * away. Where the program is absent it sets missing instead of throwing, and Running turns that
 * into a skip. Dispose kills the process and then removes its directory.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Plankora.ScoreServer.Tests;

/// <summary>
/// A real redis-server on a free loopback port for the tests of one class, stopped afterwards. Where the machine has
/// none, its tests are skipped, saying so (<see cref="Running"/>).
/// </summary>
public sealed class RedisServer : IDisposable
{
    /// <summary>
    /// Null when the program was not found; Dispose then has nothing to stop or delete.
    /// </summary>
    private readonly Process? _process;

    /// <summary>Why no server runs here, or null when one does.</summary>
    public string? missing { get; }
    private readonly string _dir;

    /// <summary>
    /// Stays 0 when no server was started, so address is of use only after Running has returned.
    /// </summary>
    public int port { get; }
    public string address => $"127.0.0.1:{port}";

    public RedisServer()
    {
        _dir = "";
        if (!OnPath("redis-server"))
        {
            missing = "needs redis-server on PATH (Debian: apt-get install redis-server)";
            return;
        }
        port = FreePort();
        _dir = Directory.CreateTempSubdirectory("plankora-redis-").FullName;
        var start = new ProcessStartInfo("redis-server")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _dir,
        };
        // An empty save rule and no append-only file turn persistence off, so the data lives only
        // in memory.
        foreach (var a in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", _dir })
            start.ArgumentList.Add(a);
        try
        {
            _process = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("redis-server is not installed (Debian: apt-get install redis-server)", e);
        }
        // Output is redirected, so it must be read even though it is thrown away: a full pipe
        // would block redis-server.
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Polls every 20 ms for up to 10 seconds, and gives up early if the process has exited.
        while (!Answers())
        {
            if (_process.HasExited || DateTime.UtcNow > deadline) throw new InvalidOperationException($"redis-server did not answer on port {port}");
            Thread.Sleep(20);
        }
    }

    /// <summary>This server, for a test that needs it; the test is skipped where there is none.</summary>
    public RedisServer Running()
    {
        // Skip.If throws, so the caller must be a SkippableFact for this to count as skipped and
        // not failed.
        Skip.If(missing is not null, missing);
        return this;
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, program)));

    /// <summary>
    /// Sends PING as a plain text line. A good reply is "+PONG", so the first byte is enough; an
    /// error reply starts with '-' and counts as not ready.
    /// </summary>
    private bool Answers()
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, port);
            using var stream = client.GetStream();
            stream.Write("PING\r\n"u8);
            var buffer = new byte[16];
            var n = stream.Read(buffer);
            return n > 0 && buffer[0] == (byte)'+';
        }
        catch (SocketException)
        {
            // A refused connection is normal while the server starts; false makes the constructor
            // try again.
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static int FreePort()
    {
        // Binding to port 0 makes the system choose a port; the listener is then stopped so that
        // redis-server can bind it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var p = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return p;
    }

    public void Dispose()
    {
        if (_process is null) return;
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                // Kill returns before the process is gone, so wait for it before deleting the
                // directory it works in.
                _process.WaitForExit(5000);
            }
        }
        finally
        {
            _process.Dispose();
            try
            {
                // A directory that cannot be deleted is left behind and does not fail the tests.
                Directory.Delete(_dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
