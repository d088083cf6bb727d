using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// One step's hand pointer: the step's words by the board, and a hand that presses on the piece in the bar,
/// lifts a faint copy of it, drags it to its cells and lets go, over and over until the player takes the piece.
/// Positions are in the gameplay root's units; it is cosmetic only, so it times itself on the unscaled clock.
/// </summary>
public sealed class TutorialHand : Component
{
    public const string PointerName = "pointer";
    public const string GhostName = "ghost";
    public const string CaptionName = "caption";
    public const string RingName = "ring";
    public const string HandName = "hand";

    // The loop, in seconds from its start.
    private const float AppearEnd = 0.35f;
    private const float PressEnd = 0.6f;
    private const float DragEnd = 1.6f;
    private const float HoldEnd = 1.9f;
    private const float LetGoEnd = 2.1f;
    private const float FadeEnd = 2.45f;
    public const float Period = 2.85f;

    private const float GhostAlpha = 0.75f;

    // The words breathe gently, and give way while the hand passes over them.
    private const float BreathePeriod = 1.8f;
    private const float BreatheLow = 0.8f;
    private const float DodgeAlpha = 0.3f;
    private const float DodgeRate = 10f;
    private const float CaptionHalfHeight = 0.4f;

    private Transform? _pointer;
    private Transform _ghost = null!;
    private Transform _handPicture = null!;
    private SpriteRenderer _hand = null!;
    private SpriteRenderer _ring = null!;
    private TextRenderer? _caption;
    private SpriteRenderer[] _ghostSquares = [];
    private Color _handColor = Color.white;
    private Color _ringColor = Color.white;
    private Color _captionColor = Color.white;
    private float _dodge = 1f;
    private float _breathe;

    private Vector3 _from, _to, _lift;
    private float _barScale = 1f;
    private float _t;

    /// <summary>Where the finger presses (the piece in the bar) and where it lets go, in the root's units.</summary>
    public Vector3 from => _from;
    public Vector3 to => _to;

    /// <summary>Seconds into the loop.</summary>
    public float loopTime => _t;

    protected override void Awake() => FindParts();

    // A hand is set up while still hidden, before it ever woke.
    private void FindParts()
    {
        if (_pointer is not null) return;
        _pointer = Part(PointerName);
        _ghost = Part(GhostName);
        _handPicture = Part(HandName);
        _hand = _handPicture.gameObject.GetComponentInChildren<SpriteRenderer>(true) ?? throw new InvalidOperationException("the hand has no picture");
        _ring = Part(RingName).gameObject.GetComponent<SpriteRenderer>() ?? throw new InvalidOperationException("the ring has no picture");
        _caption = TransformSearch.FindRecursive(transform, CaptionName)?.gameObject.GetComponent<TextRenderer>();
        _handColor = _hand.color;
        _ringColor = _ring.color;
        if (_caption is not null) _captionColor = _caption.color;
    }

    private Transform Part(string partName) => TransformSearch.Require(transform, partName);

    /// <summary>The drag of the piece in <paramref name="slot"/> to where its centre lands on the board (world), as the
    /// player would make it.</summary>
    public void ShowDrag(GameLogicController board, int slot, TileStatus[,] shape, Vector3 landingWorld, string caption, Vector3 captionAt)
    {
        // In the board root's units: the hand is its child.
        var root = board.transform;
        var press = root.InverseTransformPoint(board.bar.trSlotBlockBar[slot].position);
        var landing = root.InverseTransformPoint(landingWorld);
        var scale = root.lossyScale.Y;
        var lift = scale > 0f ? board.drag.distaneToTouch / scale : board.drag.distaneToTouch;
        Configure(press, landing - lift, lift, shape, board.cells.spacingTile, board.bar.scaleBlockInBar.X, caption, captionAt);
    }

    /// <summary>
    /// Sets up the drag to show: the finger goes from <paramref name="press"/> to <paramref name="release"/>; the piece
    /// rides <paramref name="lift"/> above it, as a dragged piece does, growing from the bar's size to the board's.
    /// </summary>
    public void Configure(Vector3 press, Vector3 release, Vector3 lift, TileStatus[,] shape, float cell, float barScale, string caption, Vector3 captionAt)
    {
        FindParts();
        _from = press;
        _to = release;
        _lift = lift;
        _barScale = barScale;
        if (_caption is not null)
        {
            _caption.text = caption;
            _caption.transform.localPosition = captionAt;
        }
        BuildGhost(shape, cell);
        _t = 0f;
        _dodge = 1f;
        Apply();
    }

    private void BuildGhost(TileStatus[,] shape, float cell)
    {
        for (var i = _ghost.childCount - 1; i >= 0; i--) GameObject.Destroy(_ghost.GetChild(i).gameObject);
        int w = shape.GetLength(0), h = shape.GetLength(1);
        var squares = new List<SpriteRenderer>();
        for (var c = 0; c < w; c++)
        {
            for (var r = 0; r < h; r++)
            {
                if (shape[c, r] != TileStatus.Available) continue;
                var go = new GameObject($"square_{c}_{r}", world);
                go.transform.SetParent(_ghost, false);
                go.transform.localPosition = new Vector3((c - (w - 1) / 2f) * cell, (r - (h - 1) / 2f) * cell, 0f);
                var s = go.AddComponent<SpriteRenderer>();
                s.sprite = Art.Block;
                s.size = new Vector2(cell * 0.96f, cell * 0.96f);
                s.sortingOrder = TutorialTemplates.OrderGhost;
                squares.Add(s);
            }
        }
        _ghostSquares = squares.ToArray();
    }

    protected override void OnEnable()
    {
        FindParts();
        _t = 0f;
        Apply();
    }

    protected override void Update()
    {
        // The player has the piece: the hand steps aside, and starts over once the piece is back in the bar.
        var dt = world.clock.unscaledDeltaTime;
        if (GameLogicController.instance?.drag.groupBlockSelected is not null) _t = 0f;
        else _t = (_t + dt) % Period;
        _breathe = (_breathe + dt) % BreathePeriod;
        Apply();
        ApplyCaption(dt);
    }

    private void ApplyCaption(float dt)
    {
        if (_caption is null) return;
        // The hand hangs below its fingertip by about its own width.
        var tip = _pointer!.localPosition.Y;
        var y = _caption.transform.localPosition.Y;
        var over = _hand.color.a > 0.05f && tip > y - CaptionHalfHeight && tip - TutorialTemplates.HandWidth < y + CaptionHalfHeight;
        var target = over ? DodgeAlpha + (1f - DodgeAlpha) * (1f - _hand.color.a) : 1f;
        _dodge += (target - _dodge) * MathF.Min(1f, DodgeRate * dt);
        var wave = 0.5f + 0.5f * MathF.Cos(_breathe / BreathePeriod * MathF.Tau);
        _caption.color = _captionColor.WithAlpha(_captionColor.a * (BreatheLow + (1f - BreatheLow) * wave) * _dodge);
    }

    private void Apply()
    {
        var held = GameLogicController.instance?.drag.groupBlockSelected is not null;
        float handAlpha, handScale, ghostAlpha, ghostScale, lifted, ring, move;
        var t = _t;
        if (held)
        {
            handAlpha = 0f; handScale = 1f; ghostAlpha = 0f; ghostScale = _barScale; lifted = 0f; ring = -1f; move = 0f;
        }
        else if (t < AppearEnd)
        {
            var k = t / AppearEnd;
            handAlpha = Easing.Evaluate(Ease.OutQuad, k);
            handScale = 1.18f - 0.18f * Easing.Evaluate(Ease.OutQuad, k);
            ghostAlpha = 0f; ghostScale = _barScale; lifted = 0f; ring = -1f; move = 0f;
        }
        else if (t < PressEnd)
        {
            var k = Easing.Evaluate(Ease.OutQuad, (t - AppearEnd) / (PressEnd - AppearEnd));
            handAlpha = 1f;
            handScale = 1f - 0.12f * k;
            ghostAlpha = GhostAlpha * k;
            ghostScale = _barScale + (1f - _barScale) * k;
            lifted = k;
            ring = (t - AppearEnd) / (PressEnd - AppearEnd);
            move = 0f;
        }
        else if (t < DragEnd)
        {
            handAlpha = 1f; handScale = 0.88f; ghostAlpha = GhostAlpha; ghostScale = 1f; lifted = 1f; ring = -1f;
            move = Easing.Evaluate(Ease.InOutSine, (t - PressEnd) / (DragEnd - PressEnd));
        }
        else if (t < HoldEnd)
        {
            handAlpha = 1f; handScale = 0.88f; ghostAlpha = GhostAlpha; ghostScale = 1f; lifted = 1f; ring = -1f; move = 1f;
        }
        else if (t < LetGoEnd)
        {
            var k = (t - HoldEnd) / (LetGoEnd - HoldEnd);
            handAlpha = 1f;
            handScale = 0.88f + 0.12f * Easing.Evaluate(Ease.OutQuad, k);
            ghostAlpha = GhostAlpha * (1f - k);
            ghostScale = 1f; lifted = 1f; ring = k; move = 1f;
        }
        else if (t < FadeEnd)
        {
            var k = (t - LetGoEnd) / (FadeEnd - LetGoEnd);
            handAlpha = 1f - Easing.Evaluate(Ease.InQuad, k);
            handScale = 1f; ghostAlpha = 0f; ghostScale = 1f; lifted = 1f; ring = -1f; move = 1f;
        }
        else
        {
            handAlpha = 0f; handScale = 1f; ghostAlpha = 0f; ghostScale = _barScale; lifted = 0f; ring = -1f; move = 0f;
        }

        var p = Vector3.Lerp(_from, _to, move);
        _pointer!.localPosition = p;
        _handPicture.localScale = new Vector3(handScale, handScale, 1f);
        _hand.color = _handColor.WithAlpha(_handColor.a * handAlpha);
        // A soft ring spreads from the fingertip as it presses and lets go.
        if (ring >= 0f)
        {
            var s = 0.5f + 0.9f * ring;
            _ring.transform.localScale = new Vector3(s, s, 1f);
            _ring.color = _ringColor.WithAlpha(_ringColor.a * (1f - ring));
        }
        else
        {
            _ring.color = _ringColor.WithAlpha(0f);
        }

        // The copy sits on the piece in the bar at first, then rides above the finger like a dragged piece.
        _ghost.localPosition = p + _lift * lifted;
        _ghost.localScale = new Vector3(ghostScale, ghostScale, 1f);
        for (var i = 0; i < _ghostSquares.Length; i++) _ghostSquares[i].color = Color.white.WithAlpha(ghostAlpha);
    }
}
