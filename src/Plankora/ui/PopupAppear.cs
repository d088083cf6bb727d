using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// How a popup arrives: its dim overlay fades in and its panel springs up from a little smaller. Runs on real
/// time, so popups opened over a paused game still animate.
/// </summary>
public sealed class PopupAppear : Component
{
    public const float ScaleFrom = 0.8f;
    public const float ScaleTime = 0.32f;
    public const float FadeTime = 0.22f;

    public Transform? content;
    public Image? overlay;
    public float overlayAlpha;

    protected override void OnEnable()
    {
        if (content is not null)
        {
            world.tweens.Kill(content.gameObject);
            content.localScale = new Vector3(ScaleFrom, ScaleFrom, 1f);
            world.tweens.Scale(content, Vector3.One, ScaleTime).SetEase(Ease.OutBack).SetUpdate(true);
        }
        if (overlay is not null)
        {
            world.tweens.KillTarget(overlay);
            overlay.color = overlay.color.WithAlpha(0f);
            world.tweens.Color(overlay, overlay.color.WithAlpha(overlayAlpha), FadeTime).SetUpdate(true);
        }
    }

    protected override void OnDisable()
    {
        // Hidden mid-way: settle on the final look so the next show starts from a clean state.
        if (content is not null) world.tweens.Kill(content.gameObject, complete: true);
        if (overlay is not null) world.tweens.KillTarget(overlay, complete: true);
    }
}
