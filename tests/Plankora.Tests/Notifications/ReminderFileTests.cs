/*
 * Pins the JSON form of the reminder state in both directions: fixed texts are loaded and saved
 * again and must come back unchanged, and states built in code must be written as those same
 * texts. The tests share one path in a temporary directory and hand Load and Save a list as their
 * log, so an empty list means neither complained. The other tests look at reading alone: what
 * input is tolerated, and what makes Load fall back to an empty state. Full and FullState hold the
 * same data, as do OneOff and OneOffState, so they have to be changed in pairs.
 */
namespace Plankora.Tests.Notifications;

/// <summary>reminder.json byte for byte as earlier versions wrote it, and what reading it takes and refuses.</summary>
public sealed class ReminderFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this initializer gives every case its own
    /// directory. The file itself is missing until a test writes it.
    /// </summary>
    private readonly string _path = Path.Combine(Directory.CreateTempSubdirectory("plankora-reminder-").FullName, ReminderState.FileName);
    private readonly List<string> _log = new();

    /// <summary>
    /// Only the file path is kept, so the directory is taken back from it; the delete is recursive
    /// because the file is still inside.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_path)!, true);

    // Written by the earlier serializer: escapes, a value without a name, a negative repeat, UTC with ticks.
    private const string Full = """
        {
          "channels": [
            {
              "id": "daily",
              "name": "Daily",
              "description": null,
              "importance": "Low",
              "canBypassDnd": false,
              "canShowBadge": true,
              "enableLights": false,
              "enableVibration": false,
              "vibrationPattern": [
                1,
                2
              ],
              "lockScreenVisibility": "Secret"
            },
            {
              "id": "a\u0022b\u003Cc\u003E\u0026\u0027\u00E9\uD83D\uDE00\n",
              "name": null,
              "description": "Desc\\x",
              "importance": 7,
              "canBypassDnd": true,
              "canShowBadge": false,
              "enableLights": true,
              "enableVibration": true,
              "vibrationPattern": null,
              "lockScreenVisibility": 5
            },
            {
              "id": "e",
              "name": "",
              "description": "",
              "importance": "High",
              "canBypassDnd": true,
              "canShowBadge": true,
              "enableLights": true,
              "enableVibration": true,
              "vibrationPattern": [],
              "lockScreenVisibility": "Public"
            }
          ],
          "scheduled": {
            "channel": "daily",
            "title": "Plankora",
            "text": "Time To Relax - Play Plankora !!!",
            "fireTime": "2026-12-24T20:00:00",
            "repeat": "1.00:00:00"
          },
          "shown": [
            7,
            0,
            4294967295
          ]
        }
        """;

    /// <summary>
    /// The fraction has seven digits, down to single ticks: 678 ms plus 9 ticks of 100 ns gives
    /// .6780009, and the Z comes from the UTC kind.
    /// </summary>
    private const string OneOff = """
        {
          "channels": [],
          "scheduled": {
            "channel": "x",
            "title": "",
            "text": "t",
            "fireTime": "2026-01-02T03:04:05.6780009Z",
            "repeat": null
          },
          "shown": []
        }
        """;

    /// <summary>
    /// Full as an object. The braces after channels and shown add to collections the new state
    /// already holds, so those must not start as null. The fire time has no kind and is therefore
    /// written without an offset, and one day becomes "1.00:00:00".
    /// </summary>
    private static ReminderState FullState() => new()
    {
        channels =
        {
            new NotificationChannel("daily", "Daily", null, NotificationImportance.Low, false, true, false, false, [1, 2], LockScreenVisibility.Secret),
            new NotificationChannel("a\"b<c>&'\u00e9\U0001F600\n", null, "Desc\\x", (NotificationImportance)7, true, false, true, true, null, (LockScreenVisibility)5),
            new NotificationChannel("e", "", "", NotificationImportance.High, true, true, true, true, [], LockScreenVisibility.Public),
        },
        scheduled = new ReminderSchedule("daily", "Plankora", "Time To Relax - Play Plankora !!!", new DateTime(2026, 12, 24, 20, 0, 0), TimeSpan.FromDays(1)),
        shown = { 7u, 0u, uint.MaxValue },
    };

    /// <summary>
    /// OneOff as an object: channels and shown are left alone and must be written as empty arrays.
    /// The constructor stops at milliseconds, so the last 9 ticks are added separately.
    /// </summary>
    private static ReminderState OneOffState() => new()
    {
        scheduled = new ReminderSchedule("x", "", "t", new DateTime(2026, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc).AddTicks(9), null),
    };

    /// <summary>
    /// The first value of a pair is just a label for the failure message; the second is the text to
    /// load.
    /// </summary>
    public static TheoryData<string, string> Files() => new() { { "full", Full }, { "one-off", OneOff }, { "empty", """
        {
          "channels": [],
          "scheduled": null,
          "shown": []
        }
        """ } };

    /// <summary>
    /// Line endings are normalised here and on the expected side, because a raw string literal
    /// carries the newlines of its source file, which need not match those the writer uses.
    /// </summary>
    private string Saved(ReminderState state)
    {
        state.Save(_path, _log.Add);
        return File.ReadAllText(_path).ReplaceLineEndings("\n");
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_reads_back_and_is_written_again_byte_for_byte(string name, string text)
    {
        File.WriteAllText(_path, text);
        // The argument is evaluated first, so Load reads the given text before Save overwrites the
        // same path.
        Assert.Equal(text.ReplaceLineEndings("\n"), Saved(ReminderState.Load(_path, _log.Add)));
        Assert.True(_log.Count == 0, name);
    }

    [Fact]
    public void A_state_is_written_as_earlier_versions_wrote_it()
    {
        Assert.Equal(Full.ReplaceLineEndings("\n"), Saved(FullState()));
        Assert.Equal(OneOff.ReplaceLineEndings("\n"), Saved(OneOffState()));
        // Reads the one-off file the line above has just saved. DateTime equality compares ticks
        // and ignores the kind, so a lost tick would show here but a changed kind would not.
        Assert.Equal(OneOffState().scheduled, ReminderState.Load(_path, _log.Add).scheduled);
        // The game's own fire times are local: written with the offset, read back as the same local time.
        var local = new DateTime(2026, 7, 1, 20, 0, 0, DateTimeKind.Local);
        var offset = TimeZoneInfo.Local.GetUtcOffset(local);
        // A custom TimeSpan format leaves out the sign, so it is put in front by hand: minus five
        // and a half hours gives "-05:30", and zero gives "+00:00". Taking the offset from the
        // machine lets the test pass in any time zone.
        var zone = (offset < TimeSpan.Zero ? "-" : "+") + offset.ToString("hh\\:mm", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains($"\"fireTime\": \"2026-07-01T20:00:00{zone}\"", Saved(new ReminderState { scheduled = OneOffState().scheduled! with { fireTime = local } }));
        Assert.Equal(local, ReminderState.Load(_path, _log.Add).scheduled!.fireTime);
    }

    [Fact]
    public void Reading_skips_what_it_does_not_know_and_takes_enums_by_name_in_any_case_or_by_number()
    {
        // One text holds several tolerated oddities: unknown members at the top and inside a
        // channel, an enum name in lower case, a negative enum number, and a missing name and
        // schedule, which both end as null.
        File.WriteAllText(_path, """
            {"later": {"x": [1, 2]}, "channels": [{"id": "d", "importance": "high", "lockScreenVisibility": -1, "extra": true}],
             "shown": [3]}
            """);
        var state = ReminderState.Load(_path, _log.Add);
        var channel = Assert.Single(state.channels);
        Assert.Equal(("d", NotificationImportance.High, LockScreenVisibility.Secret, (string?)null), (channel.id, channel.importance, channel.lockScreenVisibility, channel.name));
        Assert.Null(state.scheduled);
        Assert.Equal([3u], state.shown);
        Assert.Empty(_log);
    }

    /// <summary>
    /// One bad value is enough to lose the whole file: a quoted number, -1 for an unsigned id or
    /// 1.5 in the pattern leaves no half-filled state behind, and Load returns instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("""{"shown": ["7"]}""")]
    [InlineData("""{"shown": [-1]}""")]
    [InlineData("""{"scheduled": 5}""")]
    [InlineData("""{"scheduled": {"fireTime": "tomorrow"}}""")]
    [InlineData("""{"scheduled": {"repeat": "24 hours"}}""")]
    [InlineData("""{"channels": [{"importance": "Loud"}]}""")]
    [InlineData("""{"channels": [{"canShowBadge": 1}]}""")]
    [InlineData("""{"channels": [{"vibrationPattern": [1.5]}]}""")]
    public void A_broken_file_gives_a_fresh_state_with_one_log_line(string text)
    {
        File.WriteAllText(_path, text);
        var state = ReminderState.Load(_path, _log.Add);
        Assert.Empty(state.channels);
        Assert.Null(state.scheduled);
        Assert.Empty(state.shown);
        Assert.Contains("could not be read", Assert.Single(_log));
    }
}
