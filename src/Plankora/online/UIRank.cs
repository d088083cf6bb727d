using System.Globalization;
using System.Numerics;
using Plankora.Engine;
using Plankora.Protocol;

namespace Plankora;

/// <summary>
/// The leaderboard: the top 30 of a mode's board from the score server, the player's own position, and the
/// rename popup. Rows made for a longer answer stay and are reused; rows past the data are hidden.
/// </summary>
public sealed class UIRank : BaseUI, IRankScreen
{
    public const string PlaceholderName = "_________";
    public const string PlaceholderScore = "___";
    public const int RowsShown = 30;
    public const string MsgNetworkError = "Network Error !";
    public const string MsgServerError = "Server Error !";
    public const string MsgConnectionError = "Connection Error !";
    public const string MsgEnterName = "Enter your name.";
    /// <summary>The own row's score when the board holds none of the player's.</summary>
    public const string NoScoreYet = "no score yet";
    public const string NoPosition = "–";

    /// <summary>The texts of one displayed row, found by name below the row.</summary>
    public sealed class RankPlayerModel
    {
        public readonly GameObject row;
        public readonly Text? txt_rank;
        public readonly Text? txt_name;
        public readonly Text? txt_score;
        public readonly Image? medal;
        public readonly GameObject? verified;
        public readonly Button? bt_watch;

        /// <summary>The replay id of the row's score ("" when it was not verified).</summary>
        public string replayId = "";

        public RankPlayerModel(GameObject row)
        {
            this.row = row;
            txt_rank = Find<Text>(UINames.RankText);
            txt_name = Find<Text>(UINames.NameText);
            txt_score = Find<Text>(UINames.ScoreText);
            medal = Find<Image>(UINames.Medal);
            verified = TransformSearch.FindRecursive(row.transform, UINames.VerifiedMark)?.gameObject;
            bt_watch = Find<Button>(UINames.WatchReplayButton);
        }

        private T? Find<T>(string name) where T : Component => UIFind.Child<T>("the rank row", row.transform, name);

        /// <summary>
        /// Leaves the rank text alone: board rows get theirs in ShowRows, and OnMyRank sets its
        /// own.
        /// </summary>
        public void SetPlaceholders()
        {
            if (txt_name is not null) txt_name.text = PlaceholderName;
            if (txt_score is not null) txt_score.text = PlaceholderScore;
        }
    }

    public RectTransform? trContentBoard;
    public Transform? trMyrank;
    public Button? bt_rename;
    public Button? bt_close;
    public GameObject? popupRename;
    public GameObject? go_loading;
    public InputField? inputFieldName;
    public Button? bt_close_rename;
    public Button? bt_ok;
    /// <summary>The ring shown in the rename popup while a rename waits for its answer.</summary>
    public GameObject? go_loading_rename;
    public RankPlayerModel? myRank;
    /// <summary>
    /// The index is the place on the board: entry 0 shows rank 1. Rows are added but not removed,
    /// so the count can exceed the rows in use.
    /// </summary>
    public readonly List<RankPlayerModel> leaderBoard = new();
    /// <summary>
    /// Height of the first row present at binding, used both as the step between rows and to size
    /// the content; it stays 0 when the board starts without rows.
    /// </summary>
    public float spacingRow;
    private Text? _txtMode;
    private RankScroll? _scroll;
    // Each load numbers its answers, so a slow answer of an earlier load never overwrites a later one.
    private int _load;

    /// <summary>The mode shown last.</summary>
    public GameModeType mode { get; private set; } = GameModeType.None;

    protected override void Awake()
    {
        base.Awake();
        gameMgr.uiMgr.uiRank = this;
    }

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        trContentBoard = UIFind.Child<RectTransform>(this, UINames.RankList);
        trMyrank = UIFind.Node(this, UINames.MyRank);
        bt_rename = UIFind.Child<Button>(this, UINames.RenameButton);
        bt_close = UIFind.Child<Button>(this, UINames.CloseButton);
        popupRename = UIFind.Node(this, UINames.RenamePopup)?.gameObject;
        go_loading = UIFind.Node(this, UINames.Loading)?.gameObject;
        if (popupRename is not null)
        {
            inputFieldName = UIFind.Child<InputField>(this, popupRename.transform, UINames.NameInput);
            bt_close_rename = UIFind.Child<Button>(this, popupRename.transform, UINames.CloseRenameButton);
            bt_ok = UIFind.Child<Button>(this, popupRename.transform, UINames.OkButton);
            go_loading_rename = UIFind.Node(this, UINames.RenameLoading)?.gameObject;
        }
        _txtMode = UIFind.Child<Text>(this, UINames.ModeText);
        _scroll = trContentBoard?.transform.parent?.gameObject.GetComponent<RankScroll>();

        if (trMyrank is not null && trMyrank.childCount > 0) myRank = new RankPlayerModel(trMyrank.GetChild(0).gameObject);
        if (trContentBoard is not null)
        {
            for (var i = 0; i < trContentBoard.transform.childCount; i++) leaderBoard.Add(new RankPlayerModel(trContentBoard.transform.GetChild(i).gameObject));
            if (leaderBoard.Count > 0) spacingRow = leaderBoard[0].row.GetComponent<RectTransform>()?.sizeDelta.Y ?? 0f;
        }
    }

    public override void SetUIEvents()
    {
        base.SetUIEvents();
        bt_rename?.AddListener(OnClickRename);
        bt_close?.AddListener(OnClickClose);
        // The rename popup starts hidden, so its buttons get their click sound here.
        bt_close_rename?.AddListener(PlayTick);
        bt_close_rename?.AddListener(OnClickCloseRename);
        bt_ok?.AddListener(PlayTick);
        bt_ok?.AddListener(OnClickOk);
    }

    private static void PlayTick() => gameMgr.audioMgr.PlaySound(AudioConfig.Sound_buttonTick, true);

    protected override void OnEnable()
    {
        var ads = gameMgr.adsMgr;
        ads.HideBanner(AdditionAdsType.General);
        ads.HideBanner(AdditionAdsType.BannerPauseGame);
    }

    /// <summary>
    /// What a rank button does: shows the screen on <paramref name="canvas"/> (the home's or the gameplay's popup
    /// layer) and loads the board of <paramref name="gameModeType"/>.
    /// </summary>
    public static UIRank? Open(CanvasType canvas, GameModeType gameModeType)
    {
        var hub = gameMgr;
        // Has to come before uiRank is read, because this screen registers itself there in its own
        // Awake.
        if (hub.popupMgr.ShowPopup(PopupName.UIRank, canvas) is null) return null;
        var rank = hub.uiMgr.uiRank as UIRank;
        rank?.ShowRankGameType(gameModeType);
        return rank;
    }

    /// <summary>Loads and shows the board of <paramref name="gameModeType"/>; the screen is shown already.</summary>
    public void ShowRankGameType(GameModeType gameModeType)
    {
        mode = gameModeType;
        // The local copy is captured by both callbacks. If Bomb is load 1 and Time is opened
        // before it answers, _load is 2, so Bomb's late answers are dropped and the spinner stays
        // up for Time.
        var load = ++_load;
        if (_txtMode is not null) _txtMode.text = $"{ModeTitle(gameModeType)} · top {RowsShown}";
        go_loading?.SetActive(true);
        foreach (var m in leaderBoard) m.SetPlaceholders();
        _scroll?.ResetToTop();
        var server = gameMgr.serverMgr;
        server.GetLeaderBoard(gameModeType, 0, RowsShown, (result, text) =>
        {
            if (load == _load) OnLeaderBoard(result, text);
        });
        server.GetMyRank(gameModeType, (result, text) =>
        {
            if (load == _load) OnMyRank(gameModeType, result, text);
        });
    }

    public static string ModeTitle(GameModeType m) => m switch
    {
        GameModeType.Classic1010 or GameModeType.Classic88 => "Classic",
        GameModeType.BombMode => "Bomb",
        GameModeType.TimeMode => "Time",
        GameModeType.IceMode => "Ice",
        GameModeType.Daily => "Daily",
        _ => m.ToString(),
    };

    /// <summary>
    /// Either failure returns before ShowRows, so the rows keep the placeholders set when the load
    /// began. An empty or unreadable body parses to code -1 and so counts as a server error, not a
    /// network one.
    /// </summary>
    private void OnLeaderBoard(HttpRequestCallback result, string text)
    {
        go_loading?.SetActive(false);
        if (result == HttpRequestCallback.Error)
        {
            Toast(MsgNetworkError);
            return;
        }
        var response = ServerMgr.Parse(text);
        if (response.code != 1)
        {
            Toast(MsgServerError);
            return;
        }
        ShowRows(response.data);
    }

    /// <summary>Writes the rows in the server's order; a longer answer than asked for is cut to <see cref="RowsShown"/>.</summary>
    public void ShowRows(List<PlayerData> data)
    {
        if (trContentBoard is null) return;
        var n = Math.Min(data.Count, RowsShown);
        trContentBoard.sizeDelta = new Vector2(trContentBoard.sizeDelta.X, spacingRow * n);
        var template = gameMgr.prefabMgr.GetPrefab(PrefabName.RankPlayerUI);
        while (leaderBoard.Count < n && template is not null)
        {
            var row = world.Instantiate(template, Vector3.Zero, 0f, trContentBoard.transform);
            row.transform.SetAsLastSibling();
            leaderBoard.Add(new RankPlayerModel(row));
        }
        foreach (var m in leaderBoard)
            if (m.bt_watch is { } watch && !_watchWired.Contains(watch))
            {
                _watchWired.Add(watch);
                var model = m;
                watch.AddListener(() => Watch(model.replayId));
            }
        for (var i = n; i < leaderBoard.Count; i++) leaderBoard[i].row.SetActive(false);
        for (var i = 0; i < n && i < leaderBoard.Count; i++)
        {
            var m = leaderBoard[i];
            if (!m.row.activeSelf) m.row.SetActive(true);
            if (m.row.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, -spacingRow * i);
            if (m.txt_rank is not null) m.txt_rank.text = NumberText.Of(i + 1);
            if (m.txt_name is not null) m.txt_name.text = OneLine(data[i].uName);
            if (m.txt_score is not null) m.txt_score.text = NumberText.Of(data[i].sValue);
            if (m.medal is not null) m.medal.color = MedalColor(i);
            m.replayId = data[i].sVerified == 1 ? data[i].sId ?? "" : "";
            m.verified?.SetActive(data[i].sVerified == 1);
            m.bt_watch?.gameObject.SetActive(m.replayId.Length > 0);
        }
    }

    private readonly HashSet<Button> _watchWired = [];

    /// <summary>The replay a watched row's score was verified with, once fetched (the watch button's last).</summary>
    public string? watchedReplay { get; private set; }

    /// <summary>The viewer the last watched replay plays in.</summary>
    public ReplayViewer? viewer { get; private set; }

    /// <summary>Fetches a row's replay from the server and plays it back; a daily's is given out once its day is over.</summary>
    private void Watch(string replayId)
    {
        if (replayId.Length == 0) return;
        go_loading?.SetActive(true);
        gameMgr.serverMgr.GetReplay(replayId, (result, text) =>
        {
            go_loading?.SetActive(false);
            var answer = result == HttpRequestCallback.Success ? ServerMgr.Parse(text) : null;
            if (answer is not { code: ResponseCode.Ok, replay: { } replay })
            {
                Toast(answer?.msg ?? MsgNetworkError);
                return;
            }
            watchedReplay = replay;
            viewer = ReplayWatch.Show(gameMgr, gameObject, replay);
        });
    }

    /// <summary>A name as one line: control characters from a server (line breaks, tabs) would break the row.</summary>
    public static string OneLine(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        foreach (var c in name)
        {
            // A name without control characters comes back as the same string, uncopied. The first
            // one found triggers a pass over the whole name, each such character becoming one
            // space, so the length is unchanged.
            if (!char.IsControl(c)) continue;
            var chars = name.ToCharArray();
            for (var i = 0; i < chars.Length; i++)
                if (char.IsControl(chars[i])) chars[i] = ' ';
            return new string(chars);
        }
        return name;
    }

    /// <summary>Gold, silver and bronze for the first three; a plain disc after them.</summary>
    public static Color MedalColor(int index) => index switch
    {
        0 => Palette.HudBest,
        1 => Palette.StoneLight,
        2 => Palette.BlockDeep,
        _ => Palette.TileSlotLight,
    };

    private void OnMyRank(GameModeType m, HttpRequestCallback result, string text)
    {
        if (myRank is null) return;
        if (myRank.txt_rank is not null) myRank.txt_rank.text = "0";
        myRank.SetPlaceholders();
        if (result == HttpRequestCallback.Error) return;
        var response = ServerMgr.Parse(text);
        var prefs = gameMgr.prefsMgr;
        if (response.code == ResponseCode.No)
        {
            // The server answered: the player simply has no score on this board yet.
            if (myRank.txt_rank is not null) myRank.txt_rank.text = NoPosition;
            if (myRank.txt_name is not null) myRank.txt_name.text = prefs.PlayerName;
            if (myRank.txt_score is not null) myRank.txt_score.text = NoScoreYet;
            return;
        }
        if (response.code != ResponseCode.Ok) return;
        if (int.TryParse(response.msg, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var position) && position >= 0 && position < int.MaxValue && myRank.txt_rank is not null)
            myRank.txt_rank.text = NumberText.Of(position + 1);
        if (myRank.txt_name is not null) myRank.txt_name.text = prefs.PlayerName;
        if (myRank.txt_score is not null) myRank.txt_score.text = NumberText.Of(m == GameModeType.Daily ? DailyPlay.TodaysBest(prefs) : prefs.GetBestScore(m));
    }

    private void OnClickRename()
    {
        popupRename?.SetActive(true);
        // Typing goes straight into the name, with its caret showing.
        inputFieldName?.Focus();
    }

    private void OnClickCloseRename()
    {
        popupRename?.SetActive(false);
        Renaming(false);
    }

    /// <summary>While a rename waits: the popup's ring turns and OK cannot be pressed again.</summary>
    private void Renaming(bool waiting)
    {
        go_loading_rename?.SetActive(waiting);
        if (bt_ok is not null) bt_ok.interactable = !waiting;
    }

    private void OnClickClose() => SimplePool.Despawn(gameObject);

    private void OnClickOk()
    {
        var name = inputFieldName?.text ?? "";
        if (name.Length == 0)
        {
            Toast(MsgEnterName);
            return;
        }
        if (bt_ok is { interactable: false }) return;
        go_loading?.SetActive(true);
        Renaming(true);
        var prefs = gameMgr.prefsMgr;
        var server = gameMgr.serverMgr;
        if (prefs.isHasPlayerID)
        {
            server.UpdateUser(new PlayerData { uId = prefs.PlayerId!, uName = name }, (result, text) =>
            {
                var code = result == HttpRequestCallback.Error ? ResponseCode.Failed : ServerMgr.Parse(text).code;
                if (code == ResponseCode.UnknownPlayer)
                {
                    // The server has forgotten the id: it is registered there again, under the new name.
                    server.RegisterAgain(name, (ok, answer) => RenameAnswered(name, ok || answer.Length > 0 ? HttpRequestCallback.Success : HttpRequestCallback.Error, ok ? 1 : 0));
                    return;
                }
                RenameAnswered(name, result, code);
            });
            return;
        }
        server.QuickLogin(name, result => RenameAnswered(name, result, 1));
    }

    private void RenameAnswered(string name, HttpRequestCallback result, int code)
    {
        go_loading?.SetActive(false);
        Renaming(false);
        if (result == HttpRequestCallback.Error) Toast(MsgConnectionError);
        else if (code == ResponseCode.Ok) Renamed(name);
        else Toast(MsgServerError);
    }

    private void Renamed(string name)
    {
        popupRename?.SetActive(false);
        gameMgr.prefsMgr.PlayerName = name;
        if (myRank?.txt_name is not null) myRank.txt_name.text = name;
        // The rows show the new name too, from the server.
        if (mode != GameModeType.None) ShowRankGameType(mode);
    }

    private static void Toast(string message) => gameMgr.popupMgr.ShowPopupText(message, CanvasType.CanvasPopupGeneral);
}
