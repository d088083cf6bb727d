using Microsoft.Extensions.Logging;
using Plankora.ScoreServer.Protocol;

namespace Plankora.ScoreServer.Tests;

public sealed class RequestLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task Every_request_is_one_line_with_its_fields_and_never_a_player_id()
    {
        var lines = new Lines();
        await using (var host = await ScoreServerHost.StartAsync(new ScoreServerSettings { DataDir = _dir }, "http://127.0.0.1:0", l => l.AddProvider(lines)))
        {
            using var http = new HttpClient { BaseAddress = new Uri(host.baseUrl) };
            var id = Guid.NewGuid().ToString("N");
            await http.GetAsync($"{ScorePaths.CheckId}?uId={id}");
            await http.PostAsync(ScorePaths.Register, new FormUrlEncodedContent([KeyValuePair.Create("uId", id), KeyValuePair.Create("uName", "Logged")]));
            await http.GetAsync($"{ScorePaths.UserRank}?gId=2020081401&uId={id}");
            await http.GetAsync("/nothing-here");
            var big = await http.PostAsync(ScorePaths.Register, new FormUrlEncodedContent([KeyValuePair.Create("uId", id), KeyValuePair.Create("uName", new string('a', 5000))]));
            Assert.Equal(System.Net.HttpStatusCode.RequestEntityTooLarge, big.StatusCode);

            var mine = lines.Where(l => l.category == "Plankora.ScoreServer.Requests").ToList();
            Assert.Equal(5, mine.Count);
            Assert.Equal(["GET", "POST", "GET", "GET", "POST"], mine.Select(l => l.fields["method"]));
            // The refused body's line says what the client got, and nothing logs it as the server's own failure.
            Assert.Equal([200, 200, 200, 404, 413], mine.Select(l => l.fields["status"]));
            Assert.DoesNotContain(lines, l => l.level >= LogLevel.Error);
            Assert.All(lines, l => Assert.DoesNotContain(id, l.text));
        }
    }

    private sealed record Line(string category, LogLevel level, string text, Dictionary<string, object?> fields);

    private sealed class Lines : List<Line>, ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

        public void Dispose() { }

        private sealed class Logger(Lines into, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                var fields = state is IEnumerable<KeyValuePair<string, object?>> kv ? kv.ToDictionary(p => p.Key, p => p.Value) : [];
                lock (into) into.Add(new Line(category, logLevel, formatter(state, exception), fields));
            }
        }
    }
}
