using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>Playing a turn's result: the rules play the drop; the scene shows its points, its clearing in the rules' order and timing, the specials that fired and the verdict.</summary>
public sealed class TurnPlayback(GameLogicController game) : BoardPart(game)
{
    public const float deltaTimeDestroyBlock = RuleConstants.ClearStepSeconds;

    private Template? _textCool;
    private Template? _textGreat;
    private Template? _textExcellent;
    private Action? _onClearingDone;

    internal void Attach()
    {
        var res = world.resources;
        _textCool = res.LoadTemplate("Others/TextCoolPrefab");
        _textGreat = res.LoadTemplate("Others/TextGreatPrefab");
        _textExcellent = res.LoadTemplate("Others/TextExcellentPrefab");
    }

    /// <summary>Least room in world units between a floating score and the screen's side.</summary>
    private const float EdgeMargin = 0.15f;

    /// <summary>The clearing sequences of the last drop's full lines.</summary>
    public ValueList<RowcolumnDestroy> listdestroy => session.listdestroy;

    /// <summary>Clearing sequences still running. Above 0 the controls stay locked; back at 0 the turn settles.</summary>
    public int ReportThreadDestroy => session.cntThreadDestroy;

    /// <summary>True when any column or row is full, the drop preview counted in.</summary>
    public bool CheckMatched() => boardModel.AnyFullLine(session.previewMask);

    /// <summary>Plays a drop on the rules and shows what it did; a move the rules refuse sends the piece back.</summary>
    internal void PlayDrop(GroupBlockController piece, in Move move)
    {
        var result = session.turn;
        session.state.Apply(move, result);
        if (!result.legal)
        {
            Mylog.Log($"drop refused: {result.refusal}");
            drag.ReturnGroupToSlot(piece);
            return;
        }
        drag.PlaceGroup(piece);
        cells.ShowBombCounts();
        if (result.blastCell != Vector2Int.none) session.blastCell = result.blastCell;
        session.linesLastDrop = result.linesCleared;
        listdestroy.Clear();
        foreach (var seq in result.sequences)
            if (!seq.fromRocket) listdestroy.Add(new RowcolumnDestroy(seq.direction, seq.start));

        if (result.linesCleared == 0)
        {
            mgr.gameEvents.RaiseEndTurn();
            mgr.gameEvents.RaiseTurnPlayed(0);
            gv.ScoreGame = result.score;
            SpawnFloatingSmallScore(result.points);
        }
        else
        {
            mgr.audioMgr.PlaySound(AudioConfig.Sound_ting, true);
            ShowLinesInColour(result);
            gv.ScoreGame = result.score;
            // The tutorial scores nothing, so it shows no points either.
            if (!isRunningTutorial) SpawnFloatingScore(result.points);
            Cheer(result.linesCleared);
            mgr.gameEvents.RaiseTurnPlayed(result.linesCleared);
        }
        if (result.goalsChanged) level.ShowGoals();
        if (result.verdict == Verdict.LevelWon && !isRunningTutorial) mgr.gameEvents.RaiseEndGame(true, EndGameType.None);
        session.cntGroupBlock = Math.Max(0, session.cntGroupBlock - 1);
        if (result.linesCleared == 0)
        {
            SettleTurn();
            if (result.dealtSet && !isRunningTutorial) bar.ShowDealtSet();
            store.StoreTurn();
            return;
        }
        PlayClearing(result, result.clearingMicros, _onClearingDone ??= OnClearingDone);
        if (result.dealtSet && !isRunningTutorial) bar.ShowDealtSet();
    }

    /// <summary>The full lines' blocks show the dropped piece's colour before they go.</summary>
    private void ShowLinesInColour(TurnResult result)
    {
        for (var x = 0; x < cells.matrix_width; x++)
        {
            for (var y = 0; y < cells.matrix_height; y++)
            {
                if ((result.fullColumns & (1u << x)) == 0 && (result.fullRows & (1u << y)) == 0) continue;
                var b = cells.GetBlock(x, y);
                if (b is not null && b.IsMathchedPreview) b.ApplyBlockChange(result.colour);
            }
        }
    }

    /// <summary>
    /// Shows a turn's clearing as the rules played it: each hit at its time after now, the sequences counted while
    /// they run. <paramref name="done"/> runs once <paramref name="untilMicros"/> have passed and every hit is shown.
    /// </summary>
    internal void PlayClearing(TurnResult result, long untilMicros, Action done)
    {
        var events = result.events.ToArray();
        var sequences = result.sequences.ToArray();
        // The routine shows the hits due at once before it first waits; the controls lock while sequences run.
        StartCoroutine(iePlayClearing(events, sequences, untilMicros, world.clock.time, done));
        if (session.cntThreadDestroy > 0) LockGameControl(true);
    }

    private IEnumerator<object?> iePlayClearing(ClearEvent[] events, ClearSequence[] sequences, long untilMicros, double from, Action done)
    {
        var next = 0;
        while (true)
        {
            var elapsed = (long)Math.Round((world.clock.time - from) * 1e6);
            while (next < events.Length && events[next].micros <= elapsed) ShowHit(events[next++]);
            session.cntThreadDestroy = RunningSequences(sequences, elapsed);
            if (next >= events.Length && elapsed >= untilMicros) break;
            yield return null;
        }
        session.cntThreadDestroy = 0;
        done();
    }

    /// <summary>Sequences that have started and not yet run out <paramref name="elapsed"/> after the turn.</summary>
    private static int RunningSequences(ClearSequence[] sequences, long elapsed)
    {
        var n = 0;
        foreach (var s in sequences)
            if (s.startMicros <= elapsed && s.endMicros > elapsed) n++;
        return n;
    }

    /// <summary>One hit of the clearing: the block goes, or only its last object (ice, a cobweb) comes off.</summary>
    private void ShowHit(in ClearEvent e)
    {
        var b = cells.GetBlock(e.x, e.y);
        if (b is null) return;
        b.DestroyBlock();
        if (e.kind == ClearEventKind.ObjectBroken) return;
        // A block the rules broke whatever it carried (the 5 x 5 revive) goes with all its objects.
        if (b.gameObject.activeSelf) b.ForceDestroy();
        cells.matrixBlock[e.x, e.y] = null;
    }

    /// <summary>The drop's clearing has run: the tutorial goes to its next step; a game settles its turn.</summary>
    private void OnClearingDone()
    {
        if (isRunningTutorial)
        {
            mgr.tutorialMgr.PassStep();
            LockGameControl(false);
            if (!isRunningTutorial) bar.CheckAllGroupBlockCanDrop();
            return;
        }
        SettleTurn();
        store.StoreTurn();
    }

    /// <summary>The board has settled: the controls come back, and the rules' verdict on it is shown.</summary>
    private void SettleTurn()
    {
        LockGameControl(false);
        if (isEndGame || isRunningTutorial) return;
        var rules = session.state;
        if (rules.isOver && rules.verdict == Verdict.BombBlast)
        {
            mgr.gameEvents.RaiseEndGame(false, EndGameType.BombBlast);
            return;
        }
        bar.CheckAllGroupBlockCanDrop();
    }

    private void Cheer(int lines)
    {
        if (lines < 2) return;
        var (text, sound) = lines switch
        {
            2 => (_textCool, AudioConfig.Sound_Good),
            3 => (_textGreat, AudioConfig.Sound_Great),
            _ => (_textExcellent, AudioConfig.Sound_Excellent),
        };
        if (text is not null) SimplePool.Spawn(text, new Vector3(0f, 1f, 0f), 0f);
        mgr.audioMgr.PlaySound(sound, true);
        ShakeCamera();
    }

    internal void ShakeCamera()
    {
        // A shake replacing a running one starts from the rest position, so overlapping cheers never leave it off centre.
        var cam = world.mainCamera?.transform;
        if (cam is not null) world.tweens.ShakePosition(cam, 0.5f, 0.08f, 35, 90f, snapping: false, fadeOut: false).SetEase(Ease.Linear);
    }

    /// <summary>Shows the line bonus over a random block of the drop.</summary>
    public void SpawnFloatingScore(int points) => SpawnFloating(PrefabName.FloatingScore, points);

    /// <summary>Shows the per-block points over a random block of the drop.</summary>
    public void SpawnFloatingSmallScore(int points) => SpawnFloating(PrefabName.FloatingSmallScore, points);

    private void SpawnFloating(PrefabName name, int points)
    {
        var prefab = mgr.prefabMgr.GetPrefab(name);
        if (prefab is null) return;
        var pos = cells.trContainMatrix.position;
        if (drag.previewBlocks.Count > 0)
        {
            var cell = drag.previewBlocks[world.random.Next(0, drag.previewBlocks.Count)].current_matrixindex;
            pos = cells.trContainMatrix.TransformPoint(cells.LocalCell(cell));
        }
        pos.Z = 0f;
        var label = "+" + points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var go = SimplePool.Spawn(prefab, pos, 0f);
        var text = go.GetComponentInChildren<TextRenderer>();
        if (text is null) return;
        text.text = label;
        // Over a cell at the board's edge the number would run past the screen's side.
        if (world.mainCamera is { } cam)
            go.transform.position = pos with { X = KeepTextInside(pos.X, text, go.transform, cam) };
    }

    /// <summary>
    /// The x nearest <paramref name="x"/> at which the text, at its full size (its pop only ever shrinks it), stays
    /// inside the screen's width.
    /// </summary>
    private float KeepTextInside(float x, TextRenderer text, Transform root, Camera cam)
    {
        var ppu = cam.PixelsPerUnit;
        var size = text.fontSize * MathF.Abs(root.lossyScale.Y);
        var halfText = world.platform.TextMeasure.Measure(text.text, size * ppu).X * 0.5f / ppu + text.outlineWidth * size;
        var halfScreen = mgr.generalVariables.screenWidth * 0.5f - EdgeMargin;
        var centre = cam.transform.position.X;
        return halfText >= halfScreen ? centre : Math.Clamp(x, centre - halfScreen + halfText, centre + halfScreen - halfText);
    }
}
