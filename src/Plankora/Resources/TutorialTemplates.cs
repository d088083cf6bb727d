using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The tutorial's templates: the two step lists, read from their data files at start-up (a broken file stops the
/// game with the file, line and problem), and the hand pointers, one per step.
/// </summary>
public static class TutorialTemplates
{
    // Drawing orders: over the board and its cheers, under the end banner.
    public const int OrderGhost = 41;
    public const int OrderRing = 42;
    public const int OrderHand = 43;
    public const int OrderCaption = 43;

    /// <summary>Width of the hand picture in board units.</summary>
    public const float HandWidth = 2.3f;

    public static void Register(Resources res)
    {
        var big = ReadSteps(res, "Data/Tutorial10x10", 10, 10);
        var small = ReadSteps(res, "Data/Tutorial8x8", 8, 8);
        res.Register(TutorialMgr.Steps10x10, TutorialSteps.BuildTemplate("Tut10x10Prefab", big));
        res.Register(TutorialMgr.Steps8x8, TutorialSteps.BuildTemplate("Tut8x8Prefab", small));
        var hands = Math.Max(big.Count, small.Count);
        res.Register(TutorialMgr.HandSteps, new Template("HandTutSteps", root => BuildHands(root, hands)));
    }

    private static IReadOnlyList<TutorialStepData> ReadSteps(Resources res, string path, int width, int height)
    {
        var file = res.TextFile(path) ?? $"Resources/{path}.txt";
        var text = res.LoadText(path) ?? throw new FileNotFoundException($"the tutorial steps '{file}' are missing", file);
        return TutorialSteps.Parse(text, file, width, height);
    }

    /// <summary>Hand pointers named hand_0, hand_1...: the tutorial's, one per step, and the hint's.</summary>
    internal static void BuildHands(GameObject root, int count)
    {
        for (var k = 0; k < count; k++)
        {
            var hand = Node(root, $"hand_{k}");
            var caption = Node(hand, TutorialHand.CaptionName).AddComponent<TextRenderer>();
            caption.fontSize = 0.62f;
            caption.color = Palette.TextWhite;
            caption.sortingOrder = OrderCaption;
            caption.shadowColor = Palette.TextShadow;
            caption.shadowOffset = new Vector2(0.03f, -0.07f);
            caption.outlineColor = new Color(0.08f, 0.05f, 0.2f, 0.9f);
            caption.outlineWidth = 0.06f;

            Node(hand, TutorialHand.GhostName);
            var pointer = Node(hand, TutorialHand.PointerName);
            var ring = Node(pointer, TutorialHand.RingName).AddComponent<SpriteRenderer>();
            ring.sprite = Art.Circle;
            ring.size = new Vector2(1.3f, 1.3f);
            ring.color = Palette.Sparkle.WithAlpha(0.55f);
            ring.sortingOrder = OrderRing;
            // The picture hangs below the fingertip, which is the pointer's origin.
            const float px = HandWidth / TutorialArt.HandSize;
            var picture = Node(pointer, TutorialHand.HandName);
            var art = Node(picture, "art", (TutorialArt.HandSize / 2f - TutorialArt.TipX) * px, -(TutorialArt.HandSize / 2f - TutorialArt.TipY) * px);
            var s = art.AddComponent<SpriteRenderer>();
            s.sprite = TutorialArt.Hand;
            s.size = new Vector2(HandWidth, HandWidth);
            s.sortingOrder = OrderHand;
            hand.AddComponent<TutorialHand>();
            hand.SetActive(false);
        }
    }

    private static GameObject Node(GameObject parent, string name, float x = 0f, float y = 0f)
    {
        var go = new GameObject(name, parent.world);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(x, y, 0f);
        return go;
    }
}
