/*
 * Builds the node trees of three campaign popups in code: the level map, the goals card and the
 * level result. Register ties each builder to a resource path. Each builder first calls Panel for
 * the common frame, hangs its own nodes on the content node it returns, and adds the screen's
 * component to the root last. Many node names come from constants in UINames or the screen
 * classes, so a rename belongs there. Texts passed as empty strings hold no wording yet.
 */
using System.Globalization;
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>Templates of the campaign screens: the level map and a level's result.</summary>
public static class LevelScreenTemplates
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// Each path gets a factory instead of a finished Template, so this call creates no Template
    /// itself.
    /// </summary>
    public static void Register(Resources res)
    {
        res.Register("UI/UILevelMap", () => new Template("UILevelMap", BuildMap));
        res.Register("UI/UILevelResult", () => new Template("UILevelResult", BuildResult));
        res.Register("UI/PopupLevelGoals", () => new Template("PopupLevelGoals", BuildGoals));
    }

    /// <summary>
    /// Builds the frame the three screens share and returns the content node, not the root, for
    /// callers to fill. The title node is made even for an empty title, and BuildGoals depends on
    /// that.
    /// </summary>
    private static GameObject Panel(GameObject root, Vector2 size, string title)
    {
        root.AddComponent<RectTransform>().Stretch();
        var overlay = UIBuild.Image(UIBuild.Stretch("overlay", root), Palette.OverlayDim, raycast: true);
        // The overlay is a sibling of this node, so fitting the panel to the width leaves the
        // full-screen dimming alone. The design width adds 60 to the panel: a 900 panel gives 960.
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
        // Taken from the same colour the overlay was painted with, so the two stay equal if the
        // palette changes.
        appear.overlayAlpha = Palette.OverlayDim.a;
        return content;
    }

    public const int Columns = 5;
    /// <summary>
    /// Distance between the centres of neighbouring nodes, across and down. The ring is NodeSize +
    /// 26 = 176 wide, so neighbouring rings just touch; a smaller step would make them overlap.
    /// </summary>
    public const float NodeStep = 176f;
    private const float NodeSize = 150f;
    /// <summary>
    /// Height of the visible window, about eight and a half rows of 176. The panel and list heights
    /// are derived from it.
    /// </summary>
    public const float ViewHeight = 1500f;
    private static readonly Vector2 Top = new(0.5f, 1f);

    private static void BuildMap(GameObject root)
    {
        // Rounds up so that a partly filled last row still counts: 11 levels in 5 columns give 15
        // / 5 = 3 rows.
        var rows = (LevelCatalog.LevelCount + Columns - 1) / Columns;
        // Comes to 1000 by 1830. The list starts 230 below the top and is 1540 high, which leaves
        // 60 free beneath it.
        var size = new Vector2(Columns * NodeStep + 120f, ViewHeight + 330f);
        var content = Panel(root, size, "Levels");
        var progress = UIBuild.Node("txt_progress", content, Top, new Vector2(0, -185), new Vector2(size.X - 200, 60), Center);
        UIBuild.Text(progress, "", 44f, Palette.TextMuted, shadow: false);

        // A clipped window over the grid, scrolled by the wheel or a drag; level 1 at the top, read like a page.
        var list = UIBuild.Node("list", content, Top, new Vector2(0, -230), new Vector2(Columns * NodeStep + 40f, ViewHeight + 40f), Top);
        UIBuild.Image(list, Palette.PopupPanelInner, Art.Panel);
        var viewport = UIBuild.Node("viewport", list, Center, Vector2.Zero, new Vector2(Columns * NodeStep, ViewHeight));
        // Fully transparent, but it takes raycasts, so the pointer also hits the window in the
        // gaps between nodes.
        UIBuild.Image(viewport, Palette.PopupPanelInner.WithAlpha(0f), raycast: true);
        viewport.AddComponent<RectMask>();
        var grid = UIBuild.Child("grid", viewport);
        var gridRt = grid.GetComponent<RectTransform>()!;
        // Anchored across the viewport's top edge with its pivot there, so the grid grows downward
        // as rows are added. A width delta of 0 means exactly the viewport's width; the extra 20
        // in height is 10 above the first row and 10 below the last.
        gridRt.anchorMin = new Vector2(0f, 1f);
        gridRt.anchorMax = new Vector2(1f, 1f);
        gridRt.pivot = Top;
        gridRt.anchoredPosition = Vector2.Zero;
        gridRt.sizeDelta = new Vector2(0f, rows * NodeStep + 20f);
        for (var i = 0; i < LevelCatalog.LevelCount; i++)
        {
            var r = i / Columns;
            var c = i % Columns;
            // Columns are centred on x = 0 and rows go down from the top. Index 7 is row 1, column
            // 2: x = 0, y = -1.5 * 176 - 10 = -274.
            var pos = new Vector2((c - (Columns - 1) / 2f) * NodeStep, -(r + 0.5f) * NodeStep - 10f);
            // The name is made from the zero-based index, while the label below shows i + 1.
            var node = UIBuild.Node(UILevelMap.NodeOf(i), grid, Top, pos, new Vector2(NodeSize, NodeSize));
            var ring = UIBuild.Node("ring", node, Center, Vector2.Zero, new Vector2(NodeSize + 26, NodeSize + 26));
            UIBuild.Image(ring, Palette.HudBest, Art.Circle).preserveAspect = true;
            var disc = UIBuild.Stretch("disc", node);
            var img = UIBuild.Image(disc, Palette.ButtonSecondary, CampaignArt.LevelNode, raycast: true);
            var b = disc.AddComponent<Button>();
            UIBuild.Tint(b, img);
            var label = UIBuild.Node(UINames.NodeLabel, node, Center, new Vector2(0, 14), new Vector2(NodeSize, 80));
            UIBuild.Text(label, (i + 1).ToString(CultureInfo.InvariantCulture), 60f, Palette.TextWhite);
            // Each node gets both stars and a lock, at nearly the same height (-40 and -42), so
            // they overlap if shown together.
            var stars = UIBuild.Node("stars", node, Center, new Vector2(0, -40), new Vector2(120, 40));
            for (var k = 0; k < 3; k++)
            {
                var st = UIBuild.Node("star_" + k, stars, Center, new Vector2((k - 1) * 38, k == 1 ? 4 : 0), new Vector2(38, 38));
                UIBuild.Image(st, Palette.CheerGold, IconArt.IconStar).preserveAspect = true;
            }
            var lockIcon = UIBuild.Node(UINames.NodeLock, node, Center, new Vector2(0, -42), new Vector2(40, 40));
            UIBuild.Image(lockIcon, Palette.TextMuted, IconArt.IconLock).preserveAspect = true;
        }
        viewport.AddComponent<RankScroll>().content = gridRt;
        var close = UIBuild.Node(UINames.CloseButton, content, new Vector2(1f, 1f), new Vector2(-70, -70), new Vector2(110, 110), Center);
        UIBuild.RoundButton(close, Palette.ButtonSecondary, IconArt.IconClose, 0.5f);
        root.AddComponent<UILevelMap>();
    }

    /// <summary>The card a level starts with: its number, its goals as pictures and in words, and Play.</summary>
    private static void BuildGoals(GameObject root)
    {
        var size = new Vector2(900, 820);
        var content = Panel(root, size, "");
        // Panel names the title from UINames.TitleText, which must match this literal: the lookup
        // result is used without a null check.
        content.transform.Find("txt_title")!.gameObject.name = PopupLevelGoals.TitleName;
        var icons = UIBuild.Node("goals", content, Center, new Vector2(0, 150), new Vector2(760, 160));
        for (var k = 0; k < PopupLevelGoals.MaxGoals; k++)
        {
            // The slots all start at the centre, on top of each other, and need positions once it
            // is known how many are used. At 170 wide, four fit side by side in the 760 row.
            var slot = UIBuild.Node(PopupLevelGoals.SlotPrefix + k, icons, Center, Vector2.Zero, new Vector2(170, 160));
            var ic = UIBuild.Node("icon", slot, Center, new Vector2(0, 24), new Vector2(100, 100));
            UIBuild.Image(ic, Color.white, IconArt.IconTrophy).preserveAspect = true;
            var n = UIBuild.Node("amount", slot, Center, new Vector2(0, -56), new Vector2(170, 56));
            UIBuild.Text(n, "", 46f, Palette.TextWhite);
        }
        var words = UIBuild.Node("txt_goals", content, Center, new Vector2(0, -40), new Vector2(800, 170));
        UIBuild.Text(words, "", 50f, Palette.TextMuted, shadow: false);
        var play = UIBuild.Node("bt_play", content, Center, new Vector2(0, -250), new Vector2(560, 150));
        UIBuild.Button(play, Palette.ButtonPrimary, IconArt.IconPlay, "Play", 66f);
        root.AddComponent<PopupLevelGoals>();
    }

    /// <summary>
    /// Holds both outcomes in one tree: the stars and the loss picture are centred at 150 and 160,
    /// so they cover each other unless one is hidden.
    /// </summary>
    private static void BuildResult(GameObject root)
    {
        var size = new Vector2(900, 900);
        var content = Panel(root, size, "");
        var stars = UIBuild.Node(UINames.Stars, content, Center, new Vector2(0, 150), new Vector2(600, 200));
        for (var k = 0; k < 3; k++)
        {
            // Centres lie at -180, 0 and 180. The middle star is larger and 30 higher; half widths
            // of 95 and 75 leave a gap of 10 on either side.
            var s = UIBuild.Node("star_" + k, stars, Center, new Vector2((k - 1) * 180, k == 1 ? 30 : 0), new Vector2(k == 1 ? 190 : 150, k == 1 ? 190 : 150));
            UIBuild.Image(s, Palette.CheerGold, IconArt.IconStar).preserveAspect = true;
        }
        // On a loss, a picture of what ended the level stands where the stars would.
        var lost = UIBuild.Node(UINames.ReasonPicture, content, Center, new Vector2(0, 160), new Vector2(220, 220));
        UIBuild.Image(lost, Color.white, Art.BlockStone).preserveAspect = true;
        var reason = UIBuild.Node(UINames.ReasonText, content, Center, new Vector2(0, -20), new Vector2(800, 90));
        UIBuild.Text(reason, "", 58f, Palette.TextMuted);
        var next = UIBuild.Node(UINames.NextButton, content, Center, new Vector2(0, -170), new Vector2(560, 150));
        UIBuild.Button(next, Palette.ButtonPrimary, IconArt.IconPlay, "Next level", 66f);
        // Retry and Map span -280 to 280 together with 40 between them, matching the 560 width of
        // the button above.
        var retry = UIBuild.Node(UINames.RetryButton, content, Center, new Vector2(-150, -340), new Vector2(260, 130));
        UIBuild.Button(retry, Palette.ButtonSecondary, IconArt.IconRestart, "Retry", 54f);
        var map = UIBuild.Node(UINames.MapButton, content, Center, new Vector2(150, -340), new Vector2(260, 130));
        UIBuild.Button(map, Palette.ButtonSecondary, IconArt.IconHome, "Map", 54f);
        root.AddComponent<UILevelResult>();
    }
}
