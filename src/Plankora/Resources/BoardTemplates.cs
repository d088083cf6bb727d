using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Templates of the board, blocks, pieces, effects, score texts, banners and backgrounds, registered under their
/// resource paths. Layout is in board units: the board is 10 units wide and centred on the gameplay root; the
/// bar of three slots sits below it.
/// </summary>
public static class BoardTemplates
{

    public const string NewBestPath = "Others/TextNewBestPrefab";

    /// <summary>Centre of the bar below the board, in board units.</summary>
    public const float BarY = -7.6f;

    /// <summary>World height of the gameplay root's centre (and of the still preview's board).</summary>
    public const float RootY = 0.3f;

    /// <summary>Side of a cell of a piece resting in the bar, in board units (the same on both boards).</summary>
    public const float BarCell = PieceBar.deltaScaleBlockInbar * BoardCells.BoardWidth / 9f;

    /// <summary>Lowest point of a five-cell upright piece resting in the bar, in board units.</summary>
    public const float BarLowestY = BarY - 2.5f * BarCell;

    /// <summary>Slots of the bar below the board.</summary>
    public const int SlotCount = RuleConstants.SlotCount;

    /// <summary>Distance between slot centres: the board width in three equal parts.</summary>
    public const float SlotSpacing = BoardCells.BoardWidth / SlotCount;

    /// <summary>Height of the board panel: the board plus a margin above and below.</summary>
    public const float BoardPanelSize = 10.34f;

    /// <summary>
    /// The panel runs past both screen edges: a portrait screen leaves almost no margin beside the board, and a
    /// stretched (not nine-sliced) panel picture would round its corners into the corner tiles.
    /// </summary>
    public const float BandWidth = 30f;

    // Drawing orders, back to front.
    public const int OrderBackground = -100;
    public const int OrderPreviewPicture = -60;
    public const int OrderBoardShadow = -2;
    public const int OrderBoardPanel = 0;
    public const int OrderTile = 1;
    public const int OrderBlock = 5;
    public const int OrderBlockOverlay = 6;
    public const int OrderBlockTop = 7;
    public const int OrderLight = 9;
    public const int OrderDebris = 20;
    public const int OrderFloatingText = 30;
    public const int OrderCheer = 40;
    public const int OrderBanner = 44;

    private static readonly Color OverlayDark = new(0.06f, 0.04f, 0.16f, 0.58f);
    private static readonly Color TextOutline = new(0.08f, 0.05f, 0.2f, 0.9f);

    public static void Register(Resources res)
    {
        RegisterShapes(res);
        res.Register("GameplayPrefab", new Template("GameplayPrefab", BuildGameplay));
        res.Register("Blocks/TilePrefab", new Template("TilePrefab", BuildTile));
        res.Register("Blocks/BlockPrefab", new Template("BlockPrefab", BuildBlock));
        res.Register("Blocks/GroupBlockPrefab", new Template("GroupBlockPrefab", r => r.AddComponent<GroupBlockController>()));
        res.Register("AnimBlocks/AnimPreBreak", new Template("AnimPreBreak", BuildPreBreak));
        res.Register("EffectBlock/EffectBlockBreak", new Template("EffectBlockBreak", r => BuildDebris(r, Color.white, flash: true)));
        res.Register("EffectBlocks/EffectPetrifyBlockBreak", new Template("EffectPetrifyBlockBreak", r => BuildDebris(r, Palette.StoneLight, flash: false)));
        res.Register("Others/FloatingScorePrefab", new Template("FloatingScorePrefab", r => BuildFloating(r, 1.05f, Palette.HudBest)));
        res.Register("Others/FloatingSmallScorePrefab", new Template("FloatingSmallScorePrefab", r => BuildFloating(r, 0.75f, Palette.TextWhite)));
        res.Register("Others/TextCoolPrefab", new Template("TextCoolPrefab", r => BuildCheer(r, "Cool!", Palette.CheerCyan)));
        res.Register("Others/TextGreatPrefab", new Template("TextGreatPrefab", r => BuildCheer(r, "Great!", Palette.CheerMagenta)));
        res.Register("Others/TextExcellentPrefab", new Template("TextExcellentPrefab", r => BuildCheer(r, "Excellent!", Palette.CheerGold)));
        res.Register(NewBestPath, new Template("TextNewBestPrefab", r => BuildCheer(r, UIGameplay.NewBestText, Palette.HudBest)));
        res.Register("Others/NoMoveTextPrefab", new Template("NoMoveTextPrefab", r => BuildBanner(r, "No more moves")));
        res.Register("Others/TimeOutTextPrefab", new Template("TimeOutTextPrefab", r => BuildBanner(r, "Time's up")));
        res.Register("Background/BgPrefab", new Template("BgPrefab", BuildBackground));
        res.Register("Others/ScreenGameplayPreviewPrefab", new Template("ScreenGameplayPreviewPrefab", BuildPreviewPicture));
    }

    /// <summary>Reads the catalogue at start-up, so a broken file stops the game with the file, line and problem.</summary>
    private static void RegisterShapes(Resources res)
    {
        const string path = "Data/Shapes";
        var file = res.TextFile(path) ?? "Resources/Data/Shapes.txt";
        var text = res.LoadText(path) ?? throw new FileNotFoundException($"the shape catalogue '{file}' is missing", file);
        var groups = ShapeCatalogue.Parse(text, file);
        res.Register("Others/ShapesTiles", ShapeTemplates.BuildTemplate(groups));
    }

    // ---- helpers ----

    private static GameObject Node(GameObject parent, string name, float x = 0f, float y = 0f)
    {
        var go = new GameObject(name, parent.world);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(x, y, 0f);
        return go;
    }

    private static SpriteRenderer Picture(GameObject go, Sprite sprite, float w, float h, int order, Color? color = null)
    {
        var s = go.AddComponent<SpriteRenderer>();
        s.sprite = sprite;
        s.size = new Vector2(w, h);
        s.sortingOrder = order;
        s.color = color ?? Color.white;
        return s;
    }

    // The pictures behind the play rarely change: the renderer keeps them in a layer while they hold still.
    private static SpriteRenderer Still(SpriteRenderer s)
    {
        s.isStatic = true;
        return s;
    }

    private static TextRenderer Label(GameObject go, string text, float size, Color color, int order, bool outline = true)
    {
        var t = go.AddComponent<TextRenderer>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.sortingOrder = order;
        t.shadowColor = Palette.TextShadow;
        t.shadowOffset = new Vector2(0.03f, -0.07f);
        if (outline)
        {
            t.outlineColor = TextOutline;
            t.outlineWidth = 0.06f;
        }
        return t;
    }

    // ---- the board ----

    private static void BuildGameplay(GameObject root)
    {
        root.AddComponent<GameLogicController>();

        var panel = Node(root, "boardSprite");
        Still(Picture(panel, Art.BoardPanel, BoardPanelSize, BoardPanelSize, OrderBoardPanel)).sliced = true;
        var shadow = Node(panel, "shadow", 0f, -0.25f);
        Still(Picture(shadow, Art.Shadow, BoardPanelSize + 1.2f, BoardPanelSize + 1.2f, OrderBoardShadow, Color.white.WithAlpha(0.8f))).sliced = true;

        Node(root, "trContainTileBg");
        Node(root, "trContainMatrix");

        var lights = Node(root, "Lights");
        lights.AddComponent<BoardLightAnimator>();
        var light = Node(lights, "light");
        Picture(light, Art.BoardLight, BoardCells.BoardWidth, BoardCells.BoardWidth, OrderLight);
        EffectTemplates.AddLightGlints(light, Palette.Sparkle, OrderLight + 1);

        var bar = Node(root, "trBottomBar", 0f, BarY);
        for (var i = 0; i < SlotCount; i++) Node(bar, $"slot_{i}", (i - 1) * SlotSpacing, 0f);
        Node(root, "posUIBar", 0f, BarY);

        // Hidden unless the game runs against a clock. "mask" only carries the fill's position along x (its x scale
        // is the bar's length); the fill picture follows it.
        var time = Node(root, "TimeBar", 0f, 7.05f);
        time.SetActive(false);
        Picture(Node(time, "track"), Art.Pill, TimeBarLength + 0.24f, 0.62f, OrderBoardPanel + 1, Palette.BoardPanelRim.WithAlpha(0.9f)).sliced = true;
        var mask = Node(time, "mask");
        mask.transform.localScale = new Vector3(TimeBarLength, 1f, 1f);
        var fill = Node(time, TimeBarFillName);
        Picture(Node(fill, "picture"), Art.Pill, TimeBarLength, 0.4f, OrderBoardPanel + 2, Palette.HudAccent);
        Picture(Node(time, "head", TimeBarLength / 2f, 0f), Art.Sparkle, 0.9f, 0.9f, OrderBoardPanel + 3, Palette.TextWhite);
        Label(Node(time, "txt_time", TimeBarLength / 2f + 0.9f, 0f), "0", 0.52f, Palette.TextWhite, OrderBoardPanel + 3);
        Picture(Node(time, "hourglass", -TimeBarLength / 2f - 0.75f, 0f), CampaignArt.TimeBonus, 0.95f, 0.95f, OrderBoardPanel + 3);

        // A level's goals, just above the board (under the time bar when there is one).
        var goals = Node(root, "LevelGoals", 0f, 6.05f);
        for (var i = 0; i < LevelGoalsView.MaxGoals; i++)
        {
            var slot = Node(goals, "goal_" + i);
            Picture(Node(slot, "back", 0.35f, 0f), Art.Pill, 2.3f, 0.82f, OrderBoardPanel + 1, Palette.BoardPanelRim.WithAlpha(0.85f)).sliced = true;
            Picture(Node(slot, "icon", -0.5f, 0f), Art.Block, 0.66f, 0.66f, OrderBoardPanel + 2);
            Label(Node(slot, "text", 0.55f, 0f), "", 0.42f, Palette.TextWhite, OrderBoardPanel + 3);
            slot.SetActive(false);
        }
        goals.AddComponent<LevelGoalsView>();
    }

    /// <summary>The time bar's fill picture, stretched to how full the bar is.</summary>
    public const string TimeBarFillName = "fill";

    /// <summary>Length of the time bar in board units.</summary>
    public const float TimeBarLength = 7.6f;

    private static void BuildTile(GameObject root)
    {
        root.tag = TileBackgroundController.TagTileBg;
        root.AddComponent<TileBackgroundController>();
        Still(Picture(root, Art.TileSlot, 1f, 1f, OrderTile));
    }

    private static void BuildBlock(GameObject root)
    {
        root.tag = "Block";
        root.AddComponent<BlockController>();
        var contain = Node(root, "contain");
        Picture(Node(contain, "sprite"), Art.Block, 1f, 1f, OrderBlock);
        var overlay = Node(contain, "overlay");
        Picture(overlay, Art.Block, 1f, 1f, OrderBlockOverlay, OverlayDark);
        overlay.SetActive(false);
        var petrify = Node(contain, "petrify");
        Picture(petrify, Art.BlockStone, 1f, 1f, OrderBlockTop);
        petrify.SetActive(false);
        Node(root, "collider").SetActive(false);
    }

    /// <summary>The look of a block about to clear: the jewel lit from within, breathing softly.</summary>
    private static void BuildPreBreak(GameObject root)
    {
        Picture(Node(root, "jewel"), Art.Block, 1f, 1f, OrderBlockTop);
        var lit = Node(root, "lit");
        Picture(Node(lit, "core"), Art.Panel, 0.9f, 0.9f, OrderBlockTop, Palette.PreBreakGlow.WithAlpha(0.8f));
        Picture(Node(lit, "glow"), Art.BlockPreBreak, 1.12f, 1.12f, OrderBlockTop);
        lit.AddComponent<PulseGlow>().low = 0.6f;
    }

    private static void BuildDebris(GameObject root, Color tint, bool flash)
    {
        var body = root.AddComponent<Rigidbody2D>();
        body.mass = 0.4f;
        body.gravityScale = 1.3f;
        root.AddComponent<EffectBlockBreak>();
        root.AddComponent<AutoDeSpawn>().timeDelay = 1.2f;
        var shard = Node(root, "shard");
        Picture(shard, Art.Debris, 0.78f, 0.78f, OrderDebris, tint);
        var fade = shard.AddComponent<FadeOut>();
        fade.delay = 0.6f;
        fade.duration = 0.55f;
        if (!flash) return;
        var spark = Node(root, "flash");
        Picture(spark, Art.Sparkle, 1.4f, 1.4f, OrderDebris + 1, Palette.Sparkle);
        var pop = spark.AddComponent<RiseAndPop>();
        pop.rise = 0f;
        pop.popFrom = 0.35f;
        pop.popTime = 0.28f;
        pop.popEase = Ease.OutCubic;
        spark.AddComponent<FadeOut>().duration = 0.3f;
    }

    // ---- texts ----

    private static void BuildFloating(GameObject root, float size, Color color)
    {
        root.AddComponent<AutoDeSpawn>().timeDelay = 1.1f;
        var content = Node(root, "content");
        Label(content, "+0", size, color, OrderFloatingText);
        var move = content.AddComponent<RiseAndPop>();
        move.rise = 1.1f;
        move.riseTime = 1f;
        move.popFrom = 0.55f;
        move.popTime = 0.22f;
        var fade = content.AddComponent<FadeOut>();
        fade.delay = 0.55f;
        fade.duration = 0.5f;
    }

    private static void BuildCheer(GameObject root, string text, Color color)
    {
        root.AddComponent<AutoDeSpawn>().timeDelay = 1.5f;
        var content = Node(root, "content");
        Label(content, text, 1.9f, color, OrderCheer);
        var halfWidth = 0.55f * text.Length * 0.5f + 0.6f;
        Picture(Node(content, "sparkLeft", -halfWidth, 0.55f), Art.Sparkle, 0.9f, 0.9f, OrderCheer + 1, color);
        Picture(Node(content, "sparkRight", halfWidth, -0.45f), Art.Sparkle, 0.7f, 0.7f, OrderCheer + 1, color);
        EffectTemplates.AddCheerBurst(root, color, OrderCheer - 1);
        EffectTemplates.AddCheerComets(content, color, halfWidth, OrderCheer - 1);
        EffectTemplates.AddCheerEmbers(root, halfWidth);
        var move = content.AddComponent<RiseAndPop>();
        move.rise = 0.8f;
        move.riseDelay = 0.35f;
        move.riseTime = 0.9f;
        move.popFrom = 0.3f;
        move.popTime = 0.35f;
        var fade = content.AddComponent<FadeOut>();
        fade.delay = 0.9f;
        fade.duration = 0.55f;
    }

    /// <summary>The end-of-game banner.</summary>
    private static void BuildBanner(GameObject root, string title)
    {
        var content = Node(root, "content");
        var pop = content.AddComponent<RiseAndPop>();
        pop.rise = 0f;
        pop.popFrom = 0.6f;
        pop.popTime = 0.4f;
        // A soft shadow under a dark rounded card, so the words read over any board.
        Picture(Node(content, "band", 0f, -0.15f), Art.Shadow, 9.4f, 3.6f, OrderBanner).sliced = true;
        Picture(Node(content, "bandCore"), Art.Panel, 8.2f, 2.7f, OrderBanner, Palette.PopupPanel.WithAlpha(0.94f)).sliced = true;
        Label(Node(content, "title", 0f, 0.3f), title, 0.86f, Palette.TextWhite, OrderBanner + 1);
    }

    // ---- backgrounds ----

    private static void BuildBackground(GameObject root)
    {
        Still(Picture(root, Art.Background, 1f, 1f, OrderBackground));
        root.AddComponent<FitToCamera>();
    }

    /// <summary>A still, dimmed picture of a game in progress, shown behind the first mode choice.</summary>
    private static void BuildPreviewPicture(GameObject root)
    {
        var dim = new Color(0.5f, 0.48f, 0.62f, 1f);
        var board = Node(root, "board", 0f, RootY);
        board.AddComponent<ResizeScreenGameplay>();
        Still(Picture(Node(board, "panel"), Art.BoardPanel, BoardPanelSize, BoardPanelSize, OrderPreviewPicture, dim)).sliced = true;
        const int n = 10;
        const float s = 1f;
        string[] rows =
        [
            "..........",
            "..........",
            "......X...",
            "......X...",
            "..XX..XX..",
            "..XX......",
            "X.......XX",
            "XX.X...XXX",
            "XXXX.XXXXX",
            "XXXXX.XXX.",
        ];
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                var x = (i - (n - 1) / 2f) * s;
                var y = ((n - 1) / 2f - j) * s;
                Still(Picture(Node(board, $"tile_{i}_{j}", x, y), Art.TileSlot, s, s, OrderPreviewPicture + 1, dim));
                if (rows[j][i] == 'X') Still(Picture(Node(board, $"block_{i}_{j}", x, y), Art.Block, s, s, OrderPreviewPicture + 2, dim));
            }
        }
        // Three pieces resting in the bar: an L, a line of three and a square.
        int[][] pieces =
        [
            [0, 0, 0, 1, 0, 2, 1, 0],
            [0, 0, 1, 0, 2, 0],
            [0, 0, 1, 0, 0, 1, 1, 1],
        ];
        const float bs = BarCell;
        for (var p = 0; p < pieces.Length; p++)
        {
            var cells = pieces[p];
            float maxC = 0, maxR = 0;
            for (var k = 0; k < cells.Length; k += 2)
            {
                maxC = MathF.Max(maxC, cells[k]);
                maxR = MathF.Max(maxR, cells[k + 1]);
            }
            for (var k = 0; k < cells.Length; k += 2)
            {
                var x = (p - 1) * SlotSpacing + (cells[k] - maxC / 2f) * bs;
                var y = BarY + (cells[k + 1] - maxR / 2f) * bs;
                Still(Picture(Node(board, $"piece_{p}_{k / 2}", x, y), Art.Block, bs, bs, OrderPreviewPicture + 2, dim));
            }
        }
    }
}
