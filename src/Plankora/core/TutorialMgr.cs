using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The guided first game: a fixed list of steps per board size, each a prepared board and one piece, with a hand
/// showing where the piece goes. It runs until its last step has been passed once; only then is the tutorial key
/// stored, so a run that ends part-way (quit, crash, window closed) starts the tutorial again next time.
/// </summary>
public sealed class TutorialMgr
{
    public const string Steps10x10 = "Others/Tut10x10Prefab";
    public const string Steps8x8 = "Others/Tut8x8Prefab";
    public const string HandSteps = "Others/HandTutSteps";

    public readonly GameMgr gameMgr;
    public readonly bool wasFirstPlay;
    public readonly bool wasTutorialDone;

    private bool _isRunTutClassic;

    /// <summary>The step list template for the selected mode, and the live copy whose step objects are handed out.</summary>
    public Template? tutGobj { get; private set; }
    private GameObject? _steps;
    private GameModeType _stepsMode = GameModeType.None;

    /// <summary>The hand pointers, one child per step; none before the first step and after the last.</summary>
    public GameObject? handTutGobj { get; private set; }

    /// <summary>Index of the current step; -1 before the first.</summary>
    public int currentStep { get; private set; } = -1;

    /// <summary>Steps passed in this run (a line-completing drop, its clearing done).</summary>
    public int stepsPassed { get; private set; }

    public TutorialMgr(GameMgr gameMgr)
    {
        this.gameMgr = gameMgr;
        wasFirstPlay = gameMgr.prefsMgr.IsFirstPlay;
        wasTutorialDone = gameMgr.prefsMgr.IsTutorialDone;
        // Only the tutorial key counts, not the first-run mark: that is written on the very first launch, and a
        // tutorial cut short there must still run on the next one.
        _isRunTutClassic = !wasTutorialDone;
    }

    /// <summary>The tutorial runs in the classic modes only: a campaign level is its own lesson, and a level entered
    /// before the tutorial was ever played plays as a level (the tutorial waits for the next classic game).</summary>
    public bool isRunTutClassic => _isRunTutClassic && gameMgr.generalVariables?.gameModeSelected != GameModeType.LevelMode;
    public bool IsRunningTutClassic => isRunTutClassic;

    /// <summary>The step on the board now, or none.</summary>
    public TutorialStep? currentStepInfo =>
        _isRunTutClassic && _steps is not null && currentStep >= 0 && currentStep < _steps.transform.childCount
            ? _steps.transform.GetChild(currentStep).gameObject.GetComponent<TutorialStep>()
            : null;

    /// <summary>The board's step list for a mode; the dormant modes have none.</summary>
    public static string? StepListPath(GameModeType mode) => mode switch
    {
        GameModeType.Classic1010 => Steps10x10,
        GameModeType.Classic88 => Steps8x8,
        _ => null,
    };

    /// <summary>Advances to the next step, or ends the tutorial after the last one and lets normal play begin.</summary>
    public void NextStep()
    {
        var mode = gameMgr.generalVariables.gameModeSelected;
        if (_steps is null || _stepsMode != mode) LoadSteps(mode);
        if (handTutGobj is null) CreateHand();
        var events = gameMgr.gameEvents;
        if (events.onRunStepTut is null) return;

        currentStep += 1;
        if (_steps is null)
        {
            // No steps for this board: play normally this time, and teach on a classic board later.
            Mylog.Log($"no tutorial steps for {mode}; dealing a normal set");
            _isRunTutClassic = false;
            events.RaiseRunStepTut(null);
            DestroyHand();
            return;
        }
        if (currentStep >= _steps.transform.childCount)
        {
            _isRunTutClassic = false;
            gameMgr.prefsMgr.IsTutorialDone = true;
            events.RaiseRunStepTut(null);
            DestroyHand();
            Mylog.Log("tutorial finished");
            return;
        }
        events.RaiseRunStepTut(_steps.transform.GetChild(currentStep));
        SetHandActive(currentStep, true);
        if (currentStep > 0) SetHandActive(currentStep - 1, false);
    }

    /// <summary>The current step was passed: its drop completed a line and the clearing has ended.</summary>
    public void PassStep()
    {
        stepsPassed += 1;
        NextStep();
    }

    /// <summary>Hides every hand pointer.</summary>
    public void DisableHand()
    {
        if (handTutGobj is null) return;
        var t = handTutGobj.transform;
        for (var i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(false);
    }

    private void LoadSteps(GameModeType mode)
    {
        if (_steps is not null) GameObject.Destroy(_steps);
        _steps = null;
        tutGobj = null;
        _stepsMode = mode;
        var path = StepListPath(mode);
        if (path is null) return;
        tutGobj = gameMgr.world.resources.LoadTemplate(path) ?? throw new InvalidOperationException($"missing tutorial template '{path}'");
        _steps = gameMgr.world.Instantiate(tutGobj, System.Numerics.Vector3.Zero);
        // Only read, never shown.
        _steps.SetActive(false);
    }

    private void CreateHand()
    {
        var template = gameMgr.world.resources.LoadTemplate(HandSteps) ?? throw new InvalidOperationException($"missing tutorial template '{HandSteps}'");
        handTutGobj = gameMgr.world.Instantiate(template, System.Numerics.Vector3.Zero);
        DisableHand();
    }

    private void SetHandActive(int index, bool active)
    {
        if (handTutGobj is null || index < 0 || index >= handTutGobj.transform.childCount) return;
        handTutGobj.transform.GetChild(index).gameObject.SetActive(active);
    }

    private void DestroyHand()
    {
        if (handTutGobj is not null) GameObject.Destroy(handTutGobj);
        handTutGobj = null;
        if (_steps is not null) GameObject.Destroy(_steps);
        _steps = null;
        _stepsMode = GameModeType.None;
    }
}
