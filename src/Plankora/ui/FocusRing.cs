using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// A gold rim round the button the keyboard's focus is on: a slightly larger copy of the button's shape placed just
/// under it in its own screen, so it shows as an outline and moves, scales and fades with the button.
/// </summary>
public sealed class FocusRing : Component
{
    public const string RingName = "focus_frame";
    public const float Margin = 10f;

    private Button? _for;
    private GameObject? _ring;

    public static void Build(World world)
    {
        var go = new GameObject("FocusRing", world);
        go.AddComponent<DontDestroy>();
        go.AddComponent<FocusRing>();
    }

    protected override bool isAnimating => false;

    protected override void Update()
    {
        var b = world.ui.focusedButton;
        if (b == _for) return;
        GameObject.Destroy(_ring);
        _ring = null;
        _for = b;
        if (b?.gameObject.GetComponent<RectTransform>() is { } rt && b.transform.parent is { } parent) _ring = Make(b, rt, parent);
    }

    private GameObject Make(Button b, RectTransform rt, Transform parent)
    {
        var go = new GameObject(RingName, world);
        go.transform.SetParent(parent, false);
        go.transform.SetSiblingIndex(b.transform.GetSiblingIndex());
        go.transform.localScale = b.transform.localScale;
        var r = go.AddComponent<RectTransform>();
        r.anchorMin = rt.anchorMin;
        r.anchorMax = rt.anchorMax;
        r.pivot = rt.pivot;
        r.sizeDelta = rt.sizeDelta + new Vector2(2 * Margin, 2 * Margin);
        // Grown by the margin on every side whatever the pivot.
        r.anchoredPosition = rt.anchoredPosition + Margin * (2 * rt.pivot - Vector2.One);
        var size = rt.rect.width > 0f ? new Vector2(rt.rect.width, rt.rect.height) / Math.Max(1e-3f, rt.scale.Y) : rt.sizeDelta;
        UIBuild.Image(go, Palette.HudBest, cornerRadius: RadiusOf(b, size) + Margin);
        return go;
    }

    /// <summary>The corner radius the button's face is drawn with: round, pill, or a panel's gentle corners.</summary>
    private static float RadiusOf(Button b, Vector2 size)
    {
        var half = Math.Min(size.X, size.Y) / 2f;
        if (b.GetComponent<Image>() is not { } img) return 0f;
        if (img.sprite == Art.Circle || img.sprite == CampaignArt.LevelNode || img.sprite == Art.Pill) return half;
        if (img.cornerRadius > 0f) return Math.Min(img.cornerRadius, half);
        return img.sprite is null ? 0f : Math.Min(40f, half);
    }
}
