using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>A short message near the lower middle of the screen; it rises and fades in, and the screen manager takes it away.</summary>
public sealed class PopupText : BaseUI
{
    public const float FontSize = 56f;

    /// <summary>Where the message's middle sits, as a share of the screen's height from the bottom.</summary>
    public const float Height = 0.13f;
    public const float FadeTime = 0.22f;
    private const float Rise = 36f;
    private const float PaddingX = 140f;
    private const float MinWidth = 420f;
    private const float OneLineHeight = 150f;
    private const float LineStep = 1.15f;

    /// <summary>How long a message stays: long enough to read it, at least the usual 1.5 s.</summary>
    public static float SecondsFor(string content) => Math.Max(PopupMgr.TIME_HIDE_POPUP_TEXT, content.Length * 0.06f);

    public Text? txt_content;
    private RectTransform? _box;
    private readonly List<Graphic> _graphics = new();
    private readonly List<float> _alphas = new();
    private Vector2 _rest;
    /// <summary>
    /// Starts at the end value, so nothing animates until SetContent sets it to zero.
    /// </summary>
    private float _t = FadeTime;

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        txt_content = UIFind.Child<Text>(this, UINames.MessageText);
        _box = rectContent;
        if (_box is null) return;
        _rest = _box.anchoredPosition;
        _box.gameObject.GetComponentsInChildren(_graphics, includeInactive: true);
        foreach (var g in _graphics) _alphas.Add(g.color.a);
    }

    public void SetContent(string content)
    {
        if (txt_content is null) return;
        txt_content.text = content;
        if (_box is not null)
        {
            // The box hugs the message, but never wider than the screen allows.
            var canvasWidth = transform.parent?.gameObject.GetComponent<Canvas>()?.width ?? 1080f;
            var lines = content.Split('\n');
            var widest = 0f;
            foreach (var line in lines) widest = Math.Max(widest, world.platform.TextMeasure.Measure(line, FontSize).X);
            var w = widest + PaddingX;
            _box.sizeDelta = new Vector2(Math.Clamp(w, MinWidth, Math.Max(MinWidth, canvasWidth - 80f)), OneLineHeight + (lines.Length - 1) * FontSize * LineStep);
        }
        _t = 0f;
        Apply(0f);
    }

    /// <summary>The screen manager's name for <see cref="SetContent"/>.</summary>
    public void SetText(string content) => SetContent(content);

    public void Despawn() => SimplePool.Despawn(gameObject);

    protected override bool isAnimating => _t < FadeTime;

    protected override void Update()
    {
        if (_t >= FadeTime) return;
        // Unscaled time lets the message appear even while the game is paused.
        _t = Math.Min(FadeTime, _t + world.clock.unscaledDeltaTime);
        Apply(Easing.Evaluate(Ease.OutCubic, _t / FadeTime));
    }

    /// <summary>
    /// Works from the recorded pose, not the current one, so repeated calls do not accumulate: k =
    /// 0 is 36 units off and invisible, k = 1 is the exact resting look.
    /// </summary>
    private void Apply(float k)
    {
        if (_box is not null) _box.anchoredPosition = _rest + new Vector2(0f, -Rise * (1f - k));
        for (var i = 0; i < _graphics.Count; i++) _graphics[i].color = _graphics[i].color.WithAlpha(_alphas[i] * k);
    }
}
