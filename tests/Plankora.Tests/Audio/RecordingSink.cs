using System.Diagnostics;

namespace Plankora.Tests.Audio;

/// <summary>
/// A sound server of our own, on a socket in a temporary folder, whose one sink writes what it plays into a pipe we
/// read: what the game plays ends up here as raw 16-bit stereo at 44.1 kHz. The sink keeps the system clock, so it
/// plays in real time and writes silence while nothing plays. A null sink's monitor was the first recorder; on a slow
/// virtual machine it lost most of a game's stream. The server is ours and ends by pid.
/// </summary>
internal sealed class RecordingSink : IDisposable
{
    public const int Rate = 44100;

    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-sink-").FullName;
    private readonly Process _server;
    private volatile bool _stop;
    private MemoryStream? _pcm;
    private Task? _copy;

    public static bool Installed => OnPath("pulseaudio") && OnPath("mkfifo");

    public RecordingSink()
    {
        using (var mkfifo = Process.Start("mkfifo", ["-m", "600", Pipe]))
        {
            mkfifo.WaitForExit(5000);
            if (!mkfifo.HasExited || mkfifo.ExitCode != 0) throw new InvalidOperationException($"no pipe at {Pipe}");
        }
        var psi = new ProcessStartInfo("pulseaudio") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--disable-shm=true", "--log-target=stderr",
                                  $"--load=module-pipe-sink file={Pipe} sink_name=rec format=s16le rate={Rate} channels=2 use_system_clock_for_timing=yes",
                                  $"--load=module-native-protocol-unix socket={Socket} auth-anonymous=1" })
            psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = _dir;
        psi.Environment["XDG_RUNTIME_DIR"] = _dir;
        psi.Environment["XDG_CONFIG_HOME"] = _dir;
        _server = Process.Start(psi)!;
        _server.BeginOutputReadLine();
        _server.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(Socket) && DateTime.UtcNow < deadline && !_server.HasExited) Thread.Sleep(50);
        if (!File.Exists(Socket)) throw new InvalidOperationException("the sound server did not open its socket");
    }

    private string Socket => Path.Combine(_dir, "native");
    private string Pipe => Path.Combine(_dir, "played");

    /// <summary>What a client needs in its environment to play into the sink.</summary>
    public string Server => "unix:" + Socket;

    public void StartRecording()
    {
        _stop = false;
        _pcm = new MemoryStream();
        var pcm = _pcm;
        // The server holds the pipe open, so this open does not wait, and reads end only when it goes away.
        var pipe = new FileStream(Pipe, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        _copy = Task.Run(() =>
        {
            using (pipe)
            {
                var buffer = new byte[4096];
                int n;
                while (!_stop && (n = pipe.Read(buffer)) > 0) pcm.Write(buffer, 0, n);
            }
        });
    }

    /// <summary>Stops recording and returns what was heard, as interleaved stereo in -1..1.</summary>
    public float[] StopRecording()
    {
        if (_copy is null) return [];
        _stop = true;
        // The sink writes a block every few milliseconds, silence included, so the reader sees the flag soon.
        if (!_copy.Wait(5000)) throw new TimeoutException("the sink stopped writing");
        _copy = null;
        var bytes = _pcm!.ToArray();
        var x = new float[bytes.Length / 4 * 2];
        for (var i = 0; i < x.Length; i++) x[i] = BitConverter.ToInt16(bytes, 2 * i) / 32768f;
        return x;
    }

    /// <summary>Ends the sound server as a crash would, with its clients still connected.</summary>
    public void KillServer()
    {
        if (_server.HasExited) return;
        _server.Kill();
        _server.WaitForExit(5000);
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        // The server's end is gone, so a read still waiting ends.
        try
        {
            StopRecording();
        }
        catch (TimeoutException)
        {
        }
        _server.Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
            // The server may still be letting go of its socket; the folder is in temp.
        }
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}
