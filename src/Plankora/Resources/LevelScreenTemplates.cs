using System.Globalization;
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>Templates of the campaign screens: the level map and a level's result.</summary>
public static class LevelScreenTemplates
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private const int Columns = 10;
    private const float NodeSize = 86f;
    private const float NodeStep = 94f;

    public static void Register(Resources res)
    {
        res.Register("UI/UILevelMap", () => new Template("UILevelMap", BuildMap));
        res.Register("UI/UILevelResult", () => new Template("UILevelResult", BuildResult));
    }

    private static GameObject Panel(GameObject root, Vector2 size, string title)
    {
        root.AddComponent<RectTransform>().Stretch();
        var overlay = UIBuild.Image(UIBuild.Stretch("overlay", root), Palette.OverlayDim, raycast: true);
        var fit = UIBuild.Stretch("fit", root);
        fit.AddComponent<FitWidth>().designWidth = size.X + 60f;
        var content = UIBuild.Node(UINames.Content, fit, Center, Vector2.Zero, size);
        UIBuild.Shadow(content, Center, Vector2.Zero, size, 26f, 90f);
        UIBuild.Image(UIBuild.Stretch("panel", content), Palette.PopupPanel, Art.Panel, raycast: true);
        var head = UIBuild.Node(UINames.TitleText, content, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(size.X - 120, 120), Center);
        UIBuild.Text(head, title, 84f, Palette.TextWhite);
        var appear = root.AddComponent<PopupAppear>();
        appear.content = content.transform;
        appear.overlay = overlay;
        appear.overlayAlpha = Palette.OverlayDim.a;
        return content;
    }

    private static void BuildMap(GameObject root)
    {
        var rows = (LevelCatalog.LevelCount + Columns - 1) / Columns;
        var size = new Vector2(Columns * NodeStep + 80f, rows * NodeStep + 330f);
        var content = Panel(root, size, "Levels");
        var grid = UIBuild.Node("grid", content, Center, new Vector2(0, -40), new Vector2(Columns * NodeStep, rows * NodeStep));
        for (var i = 0; i < LevelCatalog.LevelCount; i++)
        {
            // Level 1 at the bottom left, rows climbing upwards like a path.
            var r = i / Columns;
            var c = r % 2 == 0 ? i % Columns : Columns - 1 - i % Columns;
            var pos = new Vector2((c - (Columns - 1) / 2f) * NodeStep, (r - (rows - 1) / 2f) * NodeStep);
            var node = UIBuild.Node(UILevelMap.NodeOf(i), grid, Center, pos, new Vector2(NodeSize, NodeSize));
            UIBuild.Image(node, Palette.ButtonSecondary, Art.LevelNode, raycast: true);
            var b = node.AddComponent<Button>();
            UIBuild.Tint(b, node.GetComponent<Image>()!);
            UIBuild.Text(UIBuild.Stretch(UINames.NodeLabel, node), (i + 1).ToString(CultureInfo.InvariantCulture), 38f, Palette.TextWhite);
            var lockIcon = UIBuild.Node(UINames.NodeLock, node, Center, Vector2.Zero, new Vector2(44, 44));
            UIBuild.Image(lockIcon, Palette.TextMuted, Art.IconLock).preserveAspect = true;
        }
        var close = UIBuild.Node(UINames.CloseButton, content, new Vector2(1f, 1f), new Vector2(-70, -70), new Vector2(110, 110), Center);
        UIBuild.RoundButton(close, Palette.ButtonSecondary, Art.IconClose, 0.5f);
        root.AddComponent<UILevelMap>();
    }

    private static void BuildResult(GameObject root)
    {
        var size = new Vector2(900, 900);
        var content = Panel(root, size, "");
        var stars = UIBuild.Node(UINames.Stars, content, Center, new Vector2(0, 150), new Vector2(600, 200));
        for (var k = 0; k < 3; k++)
        {
            var s = UIBuild.Node("star_" + k, stars, Center, new Vector2((k - 1) * 180, k == 1 ? 30 : 0), new Vector2(k == 1 ? 190 : 150, k == 1 ? 190 : 150));
            UIBuild.Image(s, Palette.CheerGold, Art.IconStar).preserveAspect = true;
        }
        // On a loss, a picture of what ended the level stands where the stars would.
        var lost = UIBuild.Node(UINames.ReasonPicture, content, Center, new Vector2(0, 160), new Vector2(220, 220));
        UIBuild.Image(lost, Color.white, Art.BlockStone).preserveAspect = true;
        var reason = UIBuild.Node(UINames.ReasonText, content, Center, new Vector2(0, -20), new Vector2(800, 90));
        UIBuild.Text(reason, "", 58f, Palette.TextMuted);
        var next = UIBuild.Node(UINames.NextButton, content, Center, new Vector2(0, -170), new Vector2(560, 150));
        UIBuild.Button(next, Palette.ButtonPrimary, Art.IconPlay, "Next level", 66f);
        var retry = UIBuild.Node(UINames.RetryButton, content, Center, new Vector2(-150, -340), new Vector2(260, 130));
        UIBuild.Button(retry, Palette.ButtonSecondary, Art.IconRestart, "Retry", 54f);
        var map = UIBuild.Node(UINames.MapButton, content, Center, new Vector2(150, -340), new Vector2(260, 130));
        UIBuild.Button(map, Palette.ButtonSecondary, Art.IconHome, "Map", 54f);
        root.AddComponent<UILevelResult>();
    }
}
