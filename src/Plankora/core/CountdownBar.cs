using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>The time bar above the board: it fills to the time available, loses a second per second of game time, ends the game with a time-out when it runs empty, and time bonuses refill it.</summary>
public sealed class CountdownBar(GameLogicController game) : BoardPart(game)
{
    public const string HourGlassDefault = "HourGlass_default";
    public const string HourGlassTick = "HourGlass_tick";

    /// <summary>Local x of the fill when full: the bar's own right end.</summary>
    public float maxLocalPosYmask;

    /// <summary>Local x of the fill when empty: minus the fill's own x scale (its length), read when the root is made.</summary>
    public float minLocalPosYmask;

    /// <summary>While set, the countdown does not count (a time bonus refills the bar, the 5 x 5 revive clears).</summary>
    public bool isPauseCountDown;

    public int maxTimeCountDown;
    private int _currentTimeCountDown;

    /// <summary>The hourglass's animation state.</summary>
    public string hourglassState { get; private set; } = HourGlassDefault;

    /// <summary>Seconds left on the countdown.</summary>
    public int currentTimeCountDown => _currentTimeCountDown;

    /// <summary>The bar is filling at a start: the text counts up with the fill to this many seconds.</summary>
    private int _countUpTo = -1;

    private readonly WaitForSeconds _waitSecond = new(1f);

    // The countdown's seconds so far and the game time of the last: a drop's time on a timed level is counted on them.
    private int _ticks;
    private double _lastTickTime;

    /// <summary>A drop's time on the countdown: the seconds ticked so far plus the part of the current one; 0 untimed.</summary>
    public double CountdownTime()
    {
        if (_ticks == 0) return 0;
        return _ticks - 1 + Math.Clamp(world.clock.time - _lastTickTime, 0, 0.999);
    }
    private bool isAdCovering => mgr.adsMgr?.admob.isFullScreenAdOpen == true;

    private Action _onStartFilled = null!;
    private Action _onBonusFilled = null!;
    private Transform? _timeBarFill;
    private float _hourglassTurn;

    public GameObject timeBar { get; private set; } = null!;
    public Transform? timeBarMask { get; private set; }
    public Transform? timeBarHead { get; private set; }
    public TextRenderer? timeBarText { get; private set; }
    public Transform? timeBarHourglass { get; private set; }

    internal void Attach()
    {
        var tb = game.Part("TimeBar");
        timeBar = tb.gameObject;
        timeBarMask = TransformSearch.FindRecursive(tb, "mask");
        timeBarHead = TransformSearch.FindRecursive(tb, "head");
        timeBarText = TransformSearch.FindRecursive(tb, "txt_time")?.gameObject.GetComponent<TextRenderer>();
        timeBarHourglass = TransformSearch.FindRecursive(tb, "hourglass");
        _onStartFilled = OnStartFilled;
        _onBonusFilled = () => isPauseCountDown = false;
        if (timeBarMask is null) return;
        minLocalPosYmask = -timeBarMask.localScale.X;
        maxLocalPosYmask = 0f;
        _timeBarFill = TransformSearch.FindRecursive(timeBar.transform, BoardTemplates.TimeBarFillName);
    }

    /// <summary>Local x of the fill for <paramref name="seconds"/> left.</summary>
    public float MaskPosFor(int seconds) => maxTimeCountDown <= 0
        ? minLocalPosYmask
        : minLocalPosYmask + (maxLocalPosYmask - minLocalPosYmask) * seconds / maxTimeCountDown;

    /// <summary>How full the bar is shown, 0..1, from where the fill stands.</summary>
    public float timeBarFraction
    {
        get
        {
            if (timeBarMask is null || maxLocalPosYmask == minLocalPosYmask) return 0f;
            return Math.Clamp((timeBarMask.localPosition.X - minLocalPosYmask) / (maxLocalPosYmask - minLocalPosYmask), 0f, 1f);
        }
    }

    /// <summary>The countdown's routine, while the clock runs.</summary>
    public Routine? corouTimeCountdown;

    /// <summary>The clock stops where it stands.</summary>
    internal void StopCountdown()
    {
        if (corouTimeCountdown is null) return;
        StopCoroutine(corouTimeCountdown);
        corouTimeCountdown = null;
    }

    public void ResetTimeBar()
    {
        StopCountdown();
        isPauseCountDown = false;
        _ticks = 0;
        _countUpTo = -1;
        maxTimeCountDown = 0;
        _currentTimeCountDown = 0;
        if (timeBarMask is not null)
        {
            world.tweens.KillTarget(timeBarMask);
            SetMaskX(minLocalPosYmask);
        }
        if (timeBarText is not null) timeBarText.text = "0";
        SetHourglass(HourGlassDefault);
    }

    /// <summary>Fills the bar to <paramref name="startTime"/> of <paramref name="maxTime"/> seconds over
    /// <paramref name="timeAnim"/>, then starts the countdown. The fill runs on real time: a level holds game time
    /// still until its bar is full.</summary>
    public void StartTimeCountDown(int startTime, float timeAnim, int maxTime)
    {
        ResetTimeBar();
        session.state.SetClock(startTime, maxTime);
        maxTimeCountDown = maxTime;
        _currentTimeCountDown = session.state.timeLeft;
        _countUpTo = _currentTimeCountDown;
        if (timeBarMask is null)
        {
            OnStartFilled();
            return;
        }
        world.tweens.LocalMoveX(timeBarMask, MaskPosFor(_currentTimeCountDown), timeAnim).SetEase(Ease.OutSine).SetUpdate(true).OnComplete(_onStartFilled);
    }

    private void OnStartFilled()
    {
        _countUpTo = -1;
        if (timeBarText is not null) timeBarText.text = NumberText.Of(_currentTimeCountDown);
        SetHourglass(HourGlassTick);
        level.OnTimeBarFilled();
        corouTimeCountdown = StartCoroutine(ieCountDownTime());
    }

    /// <summary>A second of game time has come, the first at once: the rules' countdown ticks, and shows what it
    /// says. When it runs out the game ends with a time-out.</summary>
    private IEnumerator<object?> ieCountDownTime()
    {
        var rules = session.state;
        while (true)
        {
            // The player cannot play while a full-screen ad covers the game, so the level's time stands still: the
            // second does not count on the countdown's axis at all (a replay's times are read on it).
            if (isAdCovering)
            {
                yield return _waitSecond;
                continue;
            }
            _ticks++;
            _lastTickTime = world.clock.time;
            var before = rules.timeLeft;
            rules.Tick(_ticks - 1);
            if (rules.timeLeft != before)
            {
                _currentTimeCountDown = rules.timeLeft;
                if (timeBarText is not null) timeBarText.text = NumberText.Of(_currentTimeCountDown);
                SetMaskX(MaskPosFor(_currentTimeCountDown));
            }
            if (rules.isOver && rules.verdict == Verdict.TimeOut)
            {
                corouTimeCountdown = null;
                mgr.gameEvents.RaiseEndGame(false, EndGameType.TimeOut);
                yield break;
            }
            yield return _waitSecond;
        }
    }

    /// <summary>A time bonus broke: the bar fills to the seconds the rules gave back; the hourglass rests while it moves.</summary>
    public void ShowTimeBonus(float timeAnim)
    {
        var left = session.state.timeLeft;
        if (isEndGame || maxTimeCountDown <= 0 || left == _currentTimeCountDown) return;
        _currentTimeCountDown = left;
        if (timeBarText is not null) timeBarText.text = NumberText.Of(_currentTimeCountDown);
        isPauseCountDown = true;
        if (timeBarMask is null)
        {
            isPauseCountDown = false;
            return;
        }
        world.tweens.KillTarget(timeBarMask);
        world.tweens.LocalMoveX(timeBarMask, MaskPosFor(_currentTimeCountDown), timeAnim).SetEase(Ease.OutSine).OnComplete(_onBonusFilled);
    }

    private void SetMaskX(float x)
    {
        if (timeBarMask is null) return;
        var p = timeBarMask.localPosition;
        timeBarMask.localPosition = new Vector3(x, p.Y, p.Z);
    }

    private void SetHourglass(string state)
    {
        hourglassState = state;
        _hourglassTurn = 0f;
        if (timeBarHourglass is not null) timeBarHourglass.localRotation = 0f;
    }

    /// <summary>The fill's picture follows the mask each frame; the hourglass turns once a second while it ticks.</summary>
    internal void UpdateTimeBarLook()
    {
        if (!timeBar.activeSelf) return;
        var f = timeBarFraction;
        if (_timeBarFill is not null && timeBarMask is not null)
        {
            var length = -minLocalPosYmask;
            _timeBarFill.localScale = new Vector3(MathF.Max(0.0001f, f), 1f, 1f);
            _timeBarFill.localPosition = new Vector3(-length * 0.5f * (1f - f), 0f, 0f);
            if (timeBarHead is not null) timeBarHead.localPosition = new Vector3(-length * 0.5f + length * f, 0f, 0f);
        }
        if (_countUpTo >= 0 && timeBarText is not null) timeBarText.text = NumberText.Of((int)MathF.Round(_countUpTo * f));
        if (hourglassState == HourGlassTick && timeBarHourglass is not null && !isPauseCountDown && !session.isReviveOffer && !isAdCovering)
        {
            _hourglassTurn += world.clock.deltaTime;
            // Half a turn in the first quarter of each second, then rest.
            var phase = _hourglassTurn % 1f;
            var whole = MathF.Floor(_hourglassTurn);
            timeBarHourglass.localRotation = (whole + MathF.Min(1f, phase * 4f)) * 180f % 360f;
        }
    }
}
