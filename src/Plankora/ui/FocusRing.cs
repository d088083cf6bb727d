using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// A gold frame round the button the keyboard's focus is on, on a layer over the screens and popups. It follows
/// the button, which moves only on input or in a screen's own animation (frames that run anyway).
/// </summary>
public sealed class FocusRing : Component
{
    public const float Margin = 14f;
    public const float Thickness = 9f;

    private RectTransform? _frame;
    private readonly RectTransform?[] _sides = new RectTransform?[4];

    public static void Build(World world)
    {
        var go = new GameObject("CanvasFocus", world);
        go.AddComponent<DontDestroy>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 45;
        canvas.referenceHeight = GameWindow.ReferenceHeight;
        go.AddComponent<RectTransform>().Stretch();
        var frame = UIBuild.Node("focus_frame", go, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Vector2.Zero);
        for (var i = 0; i < 4; i++) UIBuild.Image(UIBuild.Child("side_" + i, frame), Palette.HudBest, cornerRadius: Thickness / 2f);
        frame.SetActive(false);
        go.AddComponent<FocusRing>();
    }

    protected override void Awake()
    {
        _frame = transform.Find("focus_frame")?.gameObject.GetComponent<RectTransform>();
        for (var i = 0; i < 4; i++) _sides[i] = _frame?.transform.Find("side_" + i)?.gameObject.GetComponent<RectTransform>();
    }

    protected override bool isAnimating => false;

    protected override void Update()
    {
        if (_frame is null) return;
        var b = world.ui.focusedButton;
        var rt = b?.gameObject.GetComponent<RectTransform>();
        var show = rt is not null && b!.isActiveAndEnabled;
        if (_frame.gameObject.activeSelf != show) _frame.gameObject.SetActive(show);
        if (!show) return;
        var r = rt!.rect;
        var origin = GetComponent<RectTransform>()!.rect;
        var size = new Vector2(r.width + 2 * Margin, r.height + 2 * Margin);
        _frame.anchoredPosition = new Vector2(r.x - origin.x - Margin, r.y - origin.y - Margin);
        _frame.sizeDelta = size;
        // Left, right, bottom, top bars of the frame.
        Side(0, new Vector2(0, 0), new Vector2(Thickness, size.Y));
        Side(1, new Vector2(size.X - Thickness, 0), new Vector2(Thickness, size.Y));
        Side(2, new Vector2(0, 0), new Vector2(size.X, Thickness));
        Side(3, new Vector2(0, size.Y - Thickness), new Vector2(size.X, Thickness));
    }

    private void Side(int i, Vector2 at, Vector2 size)
    {
        if (_sides[i] is not { } s) return;
        s.anchorMin = s.anchorMax = s.pivot = Vector2.Zero;
        s.anchoredPosition = at;
        s.sizeDelta = size;
    }
}
