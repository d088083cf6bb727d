/*
 * Drives the rotating log provider against real files in a temporary directory, which Dispose
 * deletes with all that the test wrote. The test logs through a provider with a small size limit,
 * disposes it so that its files are finished, and then reads the directory back.
 */
using Microsoft.Extensions.Logging;

namespace Plankora.ScoreServer.Tests;

public sealed class RotatingFileLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-logfile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_log_file_turns_over_at_its_size_and_keeps_the_newest_files()
    {
        var path = Path.Combine(_dir, "server.log");
        using (var provider = new RotatingFileLog(path, 64 * 1024, 3))
        {
            var log = provider.CreateLogger("Plankora.ScoreServer.Requests");
            // Four files appear only after about three have filled: 3 x 65536 = 196608 bytes,
            // which 4000 entries reach at some 50 bytes each.
            for (var i = 0; i < 4000; i++) log.LogInformation("{method} {path} {status} line {n}", "GET", "/x", 200, i);
        }
        var files = Directory.GetFiles(_dir).Select(f => Path.GetFileName(f)).Order().ToList();
        Assert.Equal(["server.log", "server.log.1", "server.log.2", "server.log.3"], files);
        Assert.All(Directory.GetFiles(_dir), f => Assert.InRange(new FileInfo(f).Length, 1, 64 * 1024));
        // The newest line is in the live file, as one JSON object with its fields.
        var last = File.ReadLines(path).Last();
        using var json = System.Text.Json.JsonDocument.Parse(last);
        // GetString throws on a JSON number, so this also holds the log to writing its state
        // values as strings.
        Assert.Equal("3999", json.RootElement.GetProperty("State").GetProperty("n").GetString());
        Assert.Equal("200", json.RootElement.GetProperty("State").GetProperty("status").GetString());
    }
}
