using System.Diagnostics;

namespace Plankora.Tests.Audio;

/// <summary>
/// A sound server of our own with one null sink, on a socket in a temporary folder, and a recorder on its monitor:
/// what the game plays ends up here as raw 16-bit stereo at 44.1 kHz. Both processes are ours and end by pid.
/// </summary>
internal sealed class NullSink : IDisposable
{
    public const int Rate = 44100;

    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-sink-").FullName;
    private readonly Process _server;
    private Process? _recorder;
    private Process? _keepAlive;
    private MemoryStream? _pcm;
    private Task? _copy;

    public static bool Installed => OnPath("pulseaudio") && OnPath("parec") && OnPath("pacat") && OnPath("pactl");

    public NullSink()
    {
        var psi = new ProcessStartInfo("pulseaudio") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--disable-shm=true", "--log-target=stderr",
                                  "--load=module-null-sink sink_name=rec", $"--load=module-native-protocol-unix socket={Socket} auth-anonymous=1" })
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

    /// <summary>What a client needs in its environment to play into the sink.</summary>
    public string Server => "unix:" + Socket;

    public void StartRecording()
    {
        // A null sink that sits idle until the game's stream arrives can lose most of that stream from its monitor on
        // a slow virtual machine; a stream of zeros keeps it running from here on and adds nothing to what is heard.
        _keepAlive = Client("pacat", [.. Stream, "--playback", "/dev/zero"]);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!Playing() && DateTime.UtcNow < deadline && !_keepAlive.HasExited) Thread.Sleep(20);
        _recorder = Client("parec", [.. Stream, "-d", "rec.monitor"]);
        _pcm = new MemoryStream();
        _copy = _recorder.StandardOutput.BaseStream.CopyToAsync(_pcm);
    }

    /// <summary>Stops the recorder and returns what it heard, as interleaved stereo in -1..1.</summary>
    public float[] StopRecording()
    {
        if (_recorder is null) return [];
        _recorder.Kill();
        StopKeepAlive();
        _recorder.WaitForExit(5000);
        _copy!.Wait(5000);
        var bytes = _pcm!.ToArray();
        var x = new float[bytes.Length / 2];
        for (var i = 0; i < x.Length; i++) x[i] = BitConverter.ToInt16(bytes, 2 * i) / 32768f;
        _recorder.Dispose();
        _recorder = null;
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
        StopRecording();
        StopKeepAlive();
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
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

    private static readonly string[] Stream = ["--format=s16le", $"--rate={Rate}", "--channels=2", "--latency-msec=20"];

    private Process Client(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["PULSE_SERVER"] = Server;
        psi.Environment["HOME"] = _dir;
        var client = Process.Start(psi)!;
        client.BeginErrorReadLine();
        return client;
    }

    // True once a stream plays into the sink.
    private bool Playing()
    {
        using var pactl = Client("pactl", "list", "short", "sink-inputs");
        var listed = pactl.StandardOutput.ReadToEnd();
        pactl.WaitForExit(5000);
        return listed.Trim().Length > 0;
    }

    private void StopKeepAlive()
    {
        if (_keepAlive is null) return;
        if (!_keepAlive.HasExited) _keepAlive.Kill();
        _keepAlive.WaitForExit(5000);
        _keepAlive.Dispose();
        _keepAlive = null;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}
