using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>The hint's templates: the tutorial's hand, alone, and the bulb that flies from the button to the board.</summary>
public static class HintTemplates
{
    public const string HandPath = "Others/HintHand";
    public const string FlyPath = "Effects/EffectFlyHint";

    /// <summary>Size of the flying bulb in board units, at its start and on arrival.</summary>
    public const float BulbSize = 1.1f;

    public static void Register(Resources res)
    {
        res.Register(HandPath, new Template("HintHand", root => TutorialTemplates.BuildHands(root, 1)));
        res.Register(FlyPath, new Template("EffectFlyHint", BuildFly));
    }

    private static void BuildFly(GameObject root)
    {
        var glow = new GameObject("glow", root.world);
        glow.transform.SetParent(root.transform, false);
        var g = glow.AddComponent<SpriteRenderer>();
        g.sprite = Art.Sparkle;
        g.size = new Vector2(BulbSize * 1.8f, BulbSize * 1.8f);
        g.color = Palette.CheerGold.WithAlpha(0.6f);
        g.sortingOrder = TutorialTemplates.OrderHand;
        var s = root.AddComponent<SpriteRenderer>();
        s.sprite = IconArt.IconBulb;
        s.size = new Vector2(BulbSize, BulbSize);
        s.color = Palette.HudBest;
        s.sortingOrder = TutorialTemplates.OrderHand;
        var fly = root.AddComponent<EffectFlyHint>();
        fly.timeFly = 0.55f;
        fly.curveFly = Ease.InOutSine;
        fly.targetScale = new Vector3(1.6f, 1.6f, 1f);
    }
}
