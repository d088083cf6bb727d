/*
 * Drives the rank popup of a running GameHost against a ScriptedServer, which hands out prepared
 * answers per endpoint and keeps the requests for checking. Answers must be scripted before Open,
 * since Open already starts the loading; several answers for one endpoint are used up in order,
 * one per request. After that a test pumps the host until go_loading is off, then compares rows,
 * toasts and received requests. The rename tests go on from the loaded board and check the popup,
 * the stored name and the own row together.
 */
using System.Text.Json;
using Plankora.Engine;
using Plankora.Protocol;
using static Plankora.Tests.Online.ScriptedServer;
using Plankora.Tests.Screens;
using static Plankora.Tests.Online.ServerMgrTests;

namespace Plankora.Tests.Online;

/// <summary>The rank screen against a scripted server: rows, own row, messages, rename.</summary>
public sealed class RankScreenTests : IAsyncLifetime
{
    private const string KnownId = "00112233445566778899aabbccddeeff";
    private ScriptedServer _server = null!;
    /// <summary>
    /// Stays null in a test that builds its own host, so DisposeAsync has to allow for that.
    /// </summary>
    private GameHost? _game;

    public Task InitializeAsync()
    {
        _server = ScriptedServer.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The game goes first, so that it is no longer running when its server stops.
        _game?.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// A successful answer with players P1, P2 and so on, scores falling by one: Board(3) holds
    /// 1000, 999 and 998. Board(0) is still a success, just with an empty list.
    /// </summary>
    private static string Board(int rows, int top = 1000) => JsonSerializer.Serialize(new ResponseData
    {
        code = 1,
        data = Enumerable.Range(0, rows).Select(i => new PlayerData { uName = $"P{i + 1}", sValue = top - i }).ToList(),
    }, ProtocolJson.Default.ResponseData);

    /// <summary>
    /// Returns with the board still loading, so a caller can look at the placeholders first and
    /// must pump before checking rows. The id and its registered mark for this server are set
    /// together; without them the game begins a login at start-up, which sends requests of its own.
    /// The best of 640 is stored for Classic88.
    /// </summary>
    private (GameHost g, UIRank rank) Open(bool withId = true, GameModeType mode = GameModeType.Classic88)
    {
        _game = new GameHost(seedPrefs: p =>
        {
            if (withId) p.SetString(PrefsMgr.KeyPlayerId, KnownId);
            if (withId) p.SetInt(PrefsMgr.RegisteredKey(_server.link.key), 1);
            p.SetString(PrefsMgr.KeyPlayerName, "Tove");
            p.SetInt(PrefsMgr.BestScoreKey(GameModeType.Classic88), 640);
            p.SetInt(PrefsMgr.KeyFirstPlay, 1);
        }, scoreServer: _server.link);
        var g = _game;
        g.PastSplash();
        Assert.NotNull(g.hub.popupMgr.ShowPopup(PopupName.UIRank, CanvasType.CanvasPopupHome));
        g.Frame();
        var rank = Assert.IsType<UIRank>(g.hub.uiMgr.uiRank);
        rank.ShowRankGameType(mode);
        return (g, rank);
    }

    /// <summary>
    /// Searches from the roots of the world, so a toast is found wherever it hangs, and leaves out
    /// those that are hidden at the moment.
    /// </summary>
    internal static List<string> Toasts(GameHost g)
    {
        var texts = new List<PopupText>();
        foreach (var root in g.world.roots) root.GetComponentsInChildren(texts);
        return texts.Where(t => t.gameObject.activeInHierarchy).Select(t => t.txt_content!.text).ToList();
    }

    /// <summary>
    /// Rows are hidden rather than removed when a board gets shorter, so only the active ones count
    /// as shown.
    /// </summary>
    private static string[] Names(UIRank r) => r.leaderBoard.Where(m => m.row.activeSelf).Select(m => m.txt_name!.text).ToArray();

    [Fact]
    public void Rows_grow_for_twelve_then_hide_past_five_then_all_hide_for_none()
    {
        // Three board answers for three loads: the one Open starts and the two ShowRankGameType
        // calls below.
        _server.On("ScoreBoard.php", Board(12), Board(5), Board(0)).On("UserRank.php", """{"code":0}""");
        var (g, rank) = Open();
        Assert.Equal(RankTemplates.TemplateRows, rank.leaderBoard.Count);
        Assert.True(rank.go_loading!.activeSelf);
        Assert.All(rank.leaderBoard, m => Assert.Equal((UIRank.PlaceholderName, UIRank.PlaceholderScore), (m.txt_name!.text, m.txt_score!.text)));

        Pump(g, () => !rank.go_loading.activeSelf, what: "12 rows");
        Assert.Equal(12, rank.leaderBoard.Count);
        // The height of the content follows the number of rows shown, not the number that exist;
        // after the next load it is 5 rows high although 12 are kept.
        Assert.Equal(12 * rank.spacingRow, rank.trContentBoard!.sizeDelta.Y);
        Assert.Equal(Enumerable.Range(1, 12).Select(i => $"{i}"), rank.leaderBoard.Select(m => m.txt_rank!.text));
        Assert.Equal(Enumerable.Range(1, 12).Select(i => $"P{i}"), Names(rank));
        Assert.Equal("1000", rank.leaderBoard[0].txt_score!.text);
        Assert.Equal(12, rank.trContentBoard.transform.childCount);
        // Rows sit one under the other.
        Assert.Equal(-11 * rank.spacingRow, rank.leaderBoard[11].row.GetComponent<RectTransform>()!.anchoredPosition.Y);

        // Choosing the mode already shown still sends a new request, which takes the next scripted
        // answer.
        rank.ShowRankGameType(GameModeType.Classic88);
        Pump(g, () => !rank.go_loading.activeSelf, what: "5 rows");
        Assert.Equal(12, rank.leaderBoard.Count);
        Assert.Equal(["P1", "P2", "P3", "P4", "P5"], Names(rank));
        Assert.All(rank.leaderBoard.Skip(5), m => Assert.False(m.row.activeSelf));
        Assert.Equal(5 * rank.spacingRow, rank.trContentBoard.sizeDelta.Y);

        rank.ShowRankGameType(GameModeType.Classic88);
        Pump(g, () => !rank.go_loading.activeSelf, what: "0 rows");
        Assert.Empty(Names(rank));
        Assert.Equal(0f, rank.trContentBoard.sizeDelta.Y);
        Assert.Empty(Toasts(g));
        Assert.Equal("2020081401", _server.To("ScoreBoard.php")[0].query["gId"]);
        Assert.Equal(("0", "30"), (_server.To("ScoreBoard.php")[0].query["offset"], _server.To("ScoreBoard.php")[0].query["limit"]));
    }

    /// <summary>
    /// Skips Open because the popup must come from UIRank.Open on the gameplay canvas. Single on
    /// the board requests also proves that no other mode was loaded first.
    /// </summary>
    [Fact]
    public void The_summary_opens_the_board_of_the_mode_just_played_over_the_game()
    {
        _server.On("ScoreBoard.php", Board(3)).On("UserRank.php", """{"code":1,"msg":"0"}""");
        using var g = new GameHost(seedPrefs: p => p.SetInt(PrefsMgr.KeyFirstPlay, 1), scoreServer: _server.link);
        g.PastSplash();
        var rank = UIRank.Open(CanvasType.CanvasPopupGameplay, GameModeType.BombMode)!;
        Assert.Same(g.hub.popupMgr.trCanvasPopupGameplay, rank.transform.parent);
        Pump(g, () => !rank.go_loading!.activeSelf);
        Assert.Equal("2020040503", _server.To("ScoreBoard.php").Single().query["gId"]);
        Assert.Equal(GameModeType.BombMode, rank.mode);
    }

    [Fact]
    public void A_board_longer_than_asked_for_shows_thirty_rows_each_on_one_line()
    {
        // Board makes plain names only, so its JSON is read back, two names are changed and it is
        // written again. The server sends 500 rows whatever limit it was asked for, so the cut to
        // RowsShown has to happen in the screen.
        var rows = JsonSerializer.Deserialize(Board(500), ProtocolJson.Default.ResponseData)!;
        rows.data[0].uName = "two\nlines\tand a tab";
        rows.data[1].uName = null!;
        _server.On("ScoreBoard.php", JsonSerializer.Serialize(rows, ProtocolJson.Default.ResponseData)).On("UserRank.php", """{"code":0}""");
        var (g, rank) = Open();
        Pump(g, () => !rank.go_loading!.activeSelf);
        Assert.Equal(UIRank.RowsShown, Names(rank).Length);
        // A newline or tab becomes one space each, and a null name shows as empty text.
        Assert.Equal(["two lines and a tab", ""], Names(rank)[..2]);
    }

    /// <summary>
    /// The server counts positions from zero and the screen from one, so 41 shows as 42, whether
    /// sent as text or as a number. With code 1, a message that is missing or no number shows as 0.
    /// Code 0 means the player has no position. An answer that is not JSON shows 0 too but leaves
    /// name and score as placeholders.
    /// </summary>
    [Theory]
    [InlineData("""{"code":1,"msg":"41"}""", "42", true)]
    [InlineData("""{"code":1,"msg":41}""", "42", true)]
    [InlineData("""{"code":1,"msg":"forty-one"}""", "0", true)]
    [InlineData("""{"code":1}""", "0", true)]
    [InlineData("""{"code":0,"msg":"no score"}""", UIRank.NoPosition, true)]
    [InlineData("not json", "0", false)]
    public void The_own_row_shows_the_position_the_stored_name_and_the_local_best(string answer, string position, bool filled)
    {
        _server.On("ScoreBoard.php", Board(3)).On("UserRank.php", answer);
        var (g, rank) = Open();
        var me = rank.myRank!;
        // The row's position is empty until the answer has been handled, whatever the answer was.
        Pump(g, () => _server.To("UserRank.php").Count == 1 && me.txt_rank!.text != "", what: "the own rank's answer");
        Assert.Equal(position, me.txt_rank!.text);
        // A board that holds no score of the player's says so, rather than a position 0 and a blank.
        var score = position == UIRank.NoPosition ? UIRank.NoScoreYet : "640";
        Assert.Equal(filled ? ("Tove", score) : (UIRank.PlaceholderName, UIRank.PlaceholderScore), (me.txt_name!.text, me.txt_score!.text));
        Assert.Equal(KnownId, _server.To("UserRank.php")[0].query["uId"]);
        Assert.Empty(Toasts(g));
    }

    /// <summary>
    /// A failed status gives the network message even though an answer came; a 200 with a refusing
    /// code or a body that is not JSON gives the server message.
    /// </summary>
    [Theory]
    [InlineData(500, "", UIRank.MsgNetworkError)]
    [InlineData(200, """{"code":0}""", UIRank.MsgServerError)]
    [InlineData(200, "<html>", UIRank.MsgServerError)]
    public void A_failed_board_shows_its_message_and_keeps_the_placeholders(int status, string body, string message)
    {
        _server.On("ScoreBoard.php", new Answer(status, body)).On("UserRank.php", """{"code":0}""");
        var (g, rank) = Open();
        Pump(g, () => !rank.go_loading!.activeSelf);
        // A moment more after the ring is off, so that a late toast is seen. The exact comparison
        // below also shows that the own rank's refusal adds no toast.
        PumpFor(g, 0.05);
        Assert.Equal([message], Toasts(g));
        Assert.All(rank.leaderBoard, m => Assert.Equal(UIRank.PlaceholderName, m.txt_name!.text));
    }

    [Fact]
    public void Renaming_with_an_id_updates_the_name_and_closes_the_popup()
    {
        // The first rename is refused and the second accepted, so one test covers both the failure
        // and the retry from the open popup.
        _server.On("ScoreBoard.php", Board(2)).On("UserRank.php", """{"code":0}""").On("UpdateUser.php", """{"code":0}""", """{"code":1}""");
        var (g, rank) = Open();
        Pump(g, () => !rank.go_loading!.activeSelf);
        g.Click(rank.bt_rename!);
        Assert.True(rank.popupRename!.activeSelf);

        g.Click(rank.bt_ok!);
        Assert.Equal([UIRank.MsgEnterName], Toasts(g));
        // An empty name is stopped in the screen: the message appears and no request is sent.
        Assert.Empty(_server.To("UpdateUser.php"));

        rank.inputFieldName!.text = "Tove Ø";
        g.Click(rank.bt_ok!);
        Assert.True(rank.go_loading!.activeSelf);
        Pump(g, () => !rank.go_loading.activeSelf);
        PumpFor(g, 0.05);
        // Contains rather than an exact list, as the earlier message about the missing name may
        // still be on screen.
        Assert.Contains(UIRank.MsgServerError, Toasts(g));
        Assert.True(rank.popupRename.activeSelf);
        // The stored name changes only once the server has accepted it, so a refusal leaves the
        // old one.
        Assert.Equal("Tove", g.hub.prefsMgr.PlayerName);

        g.Click(rank.bt_ok!);
        Pump(g, () => !rank.popupRename.activeSelf);
        Assert.Equal("Tove Ø", g.hub.prefsMgr.PlayerName);
        Assert.Equal("Tove Ø", rank.myRank!.txt_name!.text);
        // Index 1 is the accepted second request. The comparison covers the order of the form
        // fields as well as their values.
        Assert.Equal([("uId", KnownId), ("uName", "Tove Ø")], _server.To("UpdateUser.php")[1].form.Select(f => (f.Key, f.Value)));
    }

    /// <summary>
    /// The typed name is kept and the popup closes even when the registration is refused; the one
    /// difference is that no id is stored then.
    /// </summary>
    [Theory]
    [InlineData("""{"code":1}""", true)]
    [InlineData("""{"code":0}""", false)]
    public void Renaming_without_an_id_logs_in_with_the_typed_name(string registerAnswer, bool idStored)
    {
        // The 500 is used up by the start-up login and the second answer by the login the rename
        // starts. If the rename came too early, the two would get each other's answers.
        _server.On("CheckUniqueId.php", new Answer(500, ""), new Answer(200, """{"code":0}""")).On("RegisterUser.php", registerAnswer)
            .On("ScoreBoard.php", Board(1)).On("UserRank.php", """{"code":0}""").On("ReportScore.php", """{"code":1}""");
        var (g, rank) = Open(withId: false);
        Pump(g, () => !rank.go_loading!.activeSelf);
        Assert.Equal("", _server.To("UserRank.php")[0].query["uId"]);
        // The start-up login has its answer (the failure) before the rename starts its own.
        Pump(g, () => _server.To("CheckUniqueId.php").Count == 1);
        PumpFor(g, 0.1);

        rank.popupRename!.SetActive(true);
        rank.inputFieldName!.text = "  Nils  ";
        g.Click(rank.bt_ok!);
        Pump(g, () => !rank.popupRename.activeSelf, what: "popup closed");
        // The spaces around the name show that it is passed on untrimmed to the server, the
        // preferences and the own row.
        Assert.Equal("  Nils  ", _server.To("RegisterUser.php").Single().Form("uName"));
        Assert.Equal("  Nils  ", g.hub.prefsMgr.PlayerName);
        Assert.Equal("  Nils  ", rank.myRank!.txt_name!.text);
        Assert.Equal(idStored, g.hub.prefsMgr.isHasPlayerID);
    }

    [Fact]
    public void A_rename_that_cannot_reach_the_server_keeps_the_popup_and_the_name()
    {
        // A 502 is reported as a connection error, unlike a 200 with code 0, which gives the
        // server error message.
        _server.On("ScoreBoard.php", Board(1)).On("UserRank.php", """{"code":0}""").On("UpdateUser.php", new Answer(502, ""));
        var (g, rank) = Open();
        Pump(g, () => !rank.go_loading!.activeSelf);
        rank.popupRename!.SetActive(true);
        rank.inputFieldName!.text = "Else";
        g.Click(rank.bt_ok!);
        Pump(g, () => !rank.go_loading!.activeSelf);
        PumpFor(g, 0.05);
        Assert.Equal([UIRank.MsgConnectionError], Toasts(g));
        Assert.True(rank.popupRename.activeSelf);
        Assert.Equal("Tove", g.hub.prefsMgr.PlayerName);
    }

    [Fact]
    public void A_rename_shows_its_ring_over_the_popup_takes_one_press_and_reloads_the_rows_with_the_new_name()
    {
        var renamed = JsonSerializer.Serialize(new ResponseData { code = 1, data = [new PlayerData { uName = "Tove the Quick", sValue = 640 }] }, ProtocolJson.Default.ResponseData);
        // The rename answer is held back for 600 ms, so the ring, the disabled button and a second
        // press can be checked while the request is still open.
        _server.On("ScoreBoard.php", Board(1), renamed).On("UserRank.php", """{"code":1,"msg":"0"}""")
            .On("UpdateUser.php", new Answer(200, """{"code":1}""", TimeSpan.FromMilliseconds(600)));
        var (g, rank) = Open();
        Pump(g, () => !rank.go_loading!.activeSelf);
        g.Click(rank.bt_rename!);
        Assert.True(rank.inputFieldName!.isFocused);
        rank.inputFieldName.text = "Tove the Quick";
        g.Click(rank.bt_ok!);
        Assert.True(rank.go_loading_rename!.activeInHierarchy);
        Assert.False(rank.bt_ok!.interactable);
        // This press meets a disabled button; the single request counted below proves that it did
        // nothing.
        g.Click(rank.bt_ok!);
        Pump(g, () => !rank.popupRename!.activeSelf, what: "renamed");
        Assert.Single(_server.To("UpdateUser.php"));
        Assert.False(rank.go_loading_rename.activeSelf);
        Assert.True(rank.bt_ok.interactable);
        // The popup closes before the reloaded board has arrived, so the new row needs a wait of
        // its own.
        Pump(g, () => Names(rank).SequenceEqual(["Tove the Quick"]), what: "the rows reloaded");
    }

    [Fact]
    public void A_rename_the_server_does_not_know_registers_the_id_again_under_the_new_name()
    {
        // Code 2 is answered by a registration with the same id and the typed name. The player
        // sees an ordinary rename: the popup closes and no toast appears.
        _server.On("ScoreBoard.php", Board(1)).On("UserRank.php", """{"code":0}""")
            .On("UpdateUser.php", """{"code":2,"msg":"unknown uId"}""").On("RegisterUser.php", """{"code":1}""");
        var (g, rank) = Open();
        Pump(g, () => !rank.go_loading!.activeSelf);
        rank.popupRename!.SetActive(true);
        rank.inputFieldName!.text = "Ny";
        g.Click(rank.bt_ok!);
        Pump(g, () => !rank.popupRename.activeSelf, what: "renamed");
        Assert.Equal([("uId", KnownId), ("uName", "Ny")], _server.To("RegisterUser.php").Single().form.Select(f => (f.Key, f.Value)));
        Assert.Equal("Ny", g.hub.prefsMgr.PlayerName);
        Assert.Empty(Toasts(g));
    }

    [Fact]
    public void The_list_scrolls_by_wheel_and_drag_within_its_rows_and_close_hides_the_screen()
    {
        _server.On("ScoreBoard.php", Board(30)).On("UserRank.php", """{"code":0}""");
        var (g, rank) = Open();
        Pump(g, () => !rank.go_loading!.activeSelf);
        // The parent of the content is the visible window onto the rows; it carries the RankScroll
        // and its height limits how far the list can move.
        var view = rank.trContentBoard!.transform.parent!.gameObject;
        var scroll = view.GetComponent<RankScroll>()!;
        // Layout has to run before the centre is taken, because the pointer positions below are
        // all built on that point.
        g.world.ui.Layout();
        var centre = view.GetComponent<RectTransform>()!.ScreenCenter()!.Value;
        Assert.Equal(0f, scroll.offset);

        g.Input(i => { i.pointer = centre; i.wheel = -2f; });
        Assert.Equal(2 * scroll.wheelStep, scroll.offset, 0.01f);
        // Far more than the way back to the top: the offset stops at 0 and does not turn negative.
        g.Input(i => { i.pointer = centre; i.wheel = 50f; });
        Assert.Equal(0f, scroll.offset);

        // Dragging up by 400 pixels moves the rows up by as many canvas units as those pixels span.
        var k = Canvas.Of(view.transform)!.scaleFactor;
        g.Press(centre);
        for (var y = 0; y <= 400; y += 50) g.Move(centre with { Y = centre.Y - y });
        // The offset is in canvas units and the pointer in pixels, so the scale factor divides: at
        // a scale of 2, 400 pixels would move the rows by 200 units.
        Assert.Equal(400 / k, scroll.offset, 1f);
        g.Release(centre with { Y = centre.Y - 400 });
        for (var y = 0; y < 30; y++) g.Move(centre with { Y = centre.Y - 4000 });
        g.Press(centre);
        // Much further than the list is long, so the offset must stop at its maximum.
        g.Move(centre with { Y = centre.Y - 20000 });
        Assert.Equal(scroll.maxOffset, scroll.offset, 0.01f);
        // The furthest offset is the height of 30 rows less that of the window, which puts the
        // last row at the bottom edge.
        Assert.Equal(30 * rank.spacingRow - view.GetComponent<RectTransform>()!.rect.height, scroll.maxOffset, 0.5f);
        g.Release(centre);

        g.Click(rank.bt_close!);
        // Closing hides the popup without destroying it, and the popup manager must no longer
        // count it as active.
        Assert.False(rank.gameObject.activeSelf);
        Assert.False(g.hub.popupMgr.CheckPopupActive(PopupName.UIRank));
    }
}
