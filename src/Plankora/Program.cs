using Plankora;
using Plankora.Engine;

StartTrace.Mark("runtime entry");
// A window is the usual case: asking the display whether one can open takes a while, so it starts before the
// command line is read. A headless run never asks.
if (Array.IndexOf(args, "--headless") < 0) RaylibPlatform.BeginDisplayCheck();

var root = Plankora.CommandLine.Build(values =>
{
    if (values.BuildLevels) return LevelTool.Run(Directory.GetCurrentDirectory(), Console.Out, Console.Error);
    if (values.Replay is { } replayFile)
    {
        // With --server, an id from a board row's sId names the replay kept there.
        if (values.Server is { } url && ServerReplay.IsReplayId(replayFile)) return ServerReplay.Run(url, replayFile, values.Headless, Console.Out, Console.Error);
        return ReplayTool.Run(replayFile, values.Headless, Console.Out, Console.Error);
    }
    var error = RunOptions.TryCreate(values, out var options);
    StartTrace.Mark("options read");
    if (error is not null)
    {
        Mylog.Refuse($"plankora: {error}");
        return ExitCode.Refused;
    }
    return GameRunner.Run(options!, jitProfile: true);
});

var parsed = root.Parse(args);
// A malformed command line (an unknown option, a value missing or given twice) is refused like a bad value: one
// line, status 2, and the help only when asked for.
var code = parsed.Errors.Count > 0 ? Refuse(parsed.Errors[0].Message) : parsed.Invoke();
StartTrace.Mark("exit");
StartTrace.Print(Console.Error);
return code;

static int Refuse(string problem)
{
    Mylog.Refuse($"plankora: {problem.TrimEnd('.')}; --help lists the options");
    return ExitCode.Refused;
}
