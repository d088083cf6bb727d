using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The board light: a soft diagonal band of light that sweeps once across the board. Two states: type 1 runs
/// the "/" band from the top-left corner to the bottom-right, type 2 the "\" band from the bottom-left to the
/// top-right. The band shrinks towards the corners so it never spills off the board.
/// </summary>
public sealed class BoardLightAnimator : Component
{
    public const string LightBoard_type1 = "LightBoard_type1";
    public const string LightBoard_type2 = "LightBoard_type2";

    public float boardSize = BoardCells.BoardWidth;
    public float duration = 1.1f;
    public float brightness = 0.9f;

    private SpriteRenderer? _light;
    private ParticleSystem? _glints;
    private float _glintRate;
    private int _state;
    private float _time;

    /// <summary>The state playing now, or none.</summary>
    public string? currentState => _state switch { 1 => LightBoard_type1, 2 => LightBoard_type2, _ => null };

    public bool isPlaying => _state != 0;

    protected override void Awake()
    {
        _light = GetComponentInChildren<SpriteRenderer>(true);
        _glints = GetComponentInChildren<ParticleSystem>(true);
        _glintRate = _glints?.emissionRate ?? 0f;
        Hide();
    }

    protected override void OnDisable() => Stop();

    /// <summary>Plays a state from its beginning; unknown names are ignored.</summary>
    public void Play(string stateName)
    {
        _state = stateName switch
        {
            LightBoard_type1 => 1,
            LightBoard_type2 => 2,
            _ => 0,
        };
        _time = 0f;
        if (_state != 0) Apply(0f);
    }

    public void Stop()
    {
        _state = 0;
        Hide();
    }

    protected override bool isAnimating => _state != 0;

    protected override void Update()
    {
        if (_state == 0) return;
        _time += world.clock.deltaTime;
        var u = _time / duration;
        if (u >= 1f)
        {
            Stop();
            return;
        }
        Apply(u);
    }

    private void Apply(float u)
    {
        if (_light is null) return;
        var reach = boardSize * 0.70710678f;
        var e = Easing.Evaluate(Ease.InOutSine, u);
        var offset = -reach + 2f * reach * e;
        // The chord of the board along the band shortens towards the corners; the band follows it.
        var k = Math.Clamp(1f - MathF.Abs(offset) / reach, 0f, 1f);
        var n = _state == 1 ? new Vector2(0.70710678f, -0.70710678f) : new Vector2(0.70710678f, 0.70710678f);
        var lt = _light.transform;
        lt.localPosition = new Vector3(n.X * offset, n.Y * offset, 0f);
        lt.localRotation = _state == 1 ? 0f : 90f;
        _light.size = new Vector2(boardSize * k, boardSize * k);
        // Glints come from the lit part of the board only: fewer and closer in as the band shortens at the corners.
        if (_glints is not null)
        {
            _glints.shapeRadius = boardSize * 0.3f * k;
            _glints.emissionRate = _glintRate * k;
        }
        _light.color = _light.color.WithAlpha(brightness * MathF.Sin(MathF.PI * u));
        _light.gameObject.SetActive(true);
    }

    private void Hide()
    {
        if (_light is not null) _light.gameObject.SetActive(false);
    }
}
