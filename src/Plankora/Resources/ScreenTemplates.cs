/*
 * Builds the node trees of the home screen, the gameplay header, the board choice popup and the
 * toast in code. Register ties a path under "UI/" to a Template wrapping one of the Build methods.
 * Such a method receives a bare root, stretches it, hangs nodes on it through UIBuild and adds the
 * screen's own component last. Names from UINames and the components' constants are the contract
 * by which nodes are found later, and sibling order decides what is drawn on top. BuildMark and
 * BuildBoardIcon only draw pictures onto a node they are given.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>Templates of the screens, popups and the toast under "UI/".</summary>
public static class ScreenTemplates
{
    /// <summary>
    /// Anchors and pivots are fractions of a rectangle with (0, 0) at the bottom left, so a
    /// negative y offset from Top moves a node down.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>
    /// The first three entries pass a function that makes the Template when it is called, while the
    /// toast's Template object is created right here.
    /// </summary>
    public static void Register(Resources res)
    {
        res.Register("UI/UIHome", () => new Template("UIHome", BuildHome));
        res.Register("UI/UIGameplay", () => new Template("UIGameplay", BuildGameplay));
        res.Register("UI/PopupModeplay", () => new Template("PopupModeplay", BuildModeplay));
        res.Register("UI/PopupText", new Template("PopupText", BuildText));
    }

    // ---- gameplay header ----

    /// <summary>The header sits in the top fifth of the screen: best score left, pause right, the score big in the middle.</summary>
    public static void BuildGameplay(GameObject root)
    {
        root.AddComponent<RectTransform>().Stretch();

        var hud = UIBuild.Node("hud", root, Top, Vector2.Zero, new Vector2(0, 470), Top);
        var hudRt = hud.GetComponent<RectTransform>()!;
        // The node was made with width 0. Spreading the anchors over the full width turns that 0
        // into "as wide as the parent", while the height stays 470 because both y anchors are 1.
        hudRt.anchorMin = new Vector2(0f, 1f);
        hudRt.anchorMax = new Vector2(1f, 1f);

        // Best score: a crown and the number in a dark chip.
        var chip = UIBuild.Node("best", hud, TopLeft, new Vector2(44, -72), new Vector2(340, 124), TopLeft);
        UIBuild.Pill(chip, Palette.PopupPanelInner.WithAlpha(0.78f));
        var crown = UIBuild.Node("crown", chip, new Vector2(0f, 0.5f), new Vector2(26, 2), new Vector2(86, 86), new Vector2(0f, 0.5f));
        UIBuild.Image(crown, Palette.HudBest, IconArt.IconCrown).preserveAspect = true;
        var best = UIBuild.Node(UINames.BestText, chip, new Vector2(0f, 0.5f), new Vector2(124, 0), new Vector2(196, 100), new Vector2(0f, 0.5f));
        UIBuild.Text(best, "0", 68f, Palette.HudBest, TextAnchor.MiddleLeft);

        // Pause: a pill at the right, level with the best chip.
        var pause = UIBuild.Node(UINames.PauseButton, hud, TopRight, new Vector2(-44, -72), new Vector2(176, 124), TopRight);
        UIBuild.Button(pause, Palette.ButtonSecondary, IconArt.IconPause);
        // Has to follow UIBuild.Button, because RoundEnds changes the Image already on the node.
        RoundEnds(pause);
        // The negative size is an inset against stretched anchors: 176 - 56 by 124 - 44 leaves 120
        // x 80 for the icon.
        pause.transform.Find("icon")!.gameObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-56, -44);

        // Hint: a bulb and the hints left, left of the pause button.
        var hint = UIBuild.Node(UINames.HintButton, hud, TopRight, new Vector2(-252, -72), new Vector2(200, 124), TopRight);
        UIBuild.Button(hint, Palette.ButtonSecondary, IconArt.IconBulb, "0", 64f);
        RoundEnds(hint);
        var bulb = hint.transform.Find("icon")!.gameObject.GetComponent<RectTransform>()!;
        // The bulb takes 42% of the 200 wide pill, 84 units, and the inset of 40 makes it 124 - 40
        // = 84 high, so its box is square.
        bulb.anchorMin = new Vector2(0.08f, 0f);
        bulb.anchorMax = new Vector2(0.5f, 1f);
        bulb.sizeDelta = new Vector2(0, -40);
        bulb.gameObject.GetComponent<Image>()!.color = Palette.HudBest;
        var count = hint.transform.Find("label")!.gameObject.GetComponent<RectTransform>()!;
        // The count starts at 46%, slightly under the bulb's right end at 50%, which leaves it 92
        // units of width for the number.
        count.anchorMin = new Vector2(0.46f, 0f);
        count.anchorMax = new Vector2(0.92f, 1f);

        // The pivot is the centre, so the box reaches from 215 to 425 units below the top: under
        // the chips, which end at 196, and inside the 470 high header.
        var score = UIBuild.Node(UINames.ScoreText, hud, Top, new Vector2(0, -320), new Vector2(900, 210), Center);
        UIBuild.Text(score, "0", UIGameplay.ScoreFontSize, Palette.HudScore);

        // Added after the nodes, so that whatever it looks up by name is already in the tree.
        root.AddComponent<UIGameplay>();
    }

    /// <summary>Swaps a pill button's picture for a box with round ends, which keeps its shape when small.</summary>
    private static void RoundEnds(GameObject button)
    {
        var img = button.GetComponent<Image>()!;
        // Without a sprite the Image draws a plain box shaped by cornerRadius. Slicing only
        // concerns sprites, so it goes off as well.
        img.sprite = null;
        img.sliced = false;
        img.cornerRadius = UIBuild.PillRadius;
    }

    // ---- home ----

    public static void BuildHome(GameObject root)
    {
        root.AddComponent<RectTransform>().Stretch();
        var content = UIBuild.Stretch(UINames.Content, root);

        // The mark and the title, in the upper third.
        var head = UIBuild.Node("head", content, Center, new Vector2(0, 470), new Vector2(1000, 700));
        var drop = UIBuild.Node("mark_shadow", head, Center, new Vector2(0, 150), new Vector2(430, 430));
        // Turning slicing off scales the shadow picture as a whole instead of keeping its borders
        // at a fixed size.
        UIBuild.Image(drop, Palette.DropShadow, Art.Shadow).sliced = false;
        var mark = UIBuild.Node("mark", head, Center, new Vector2(0, 170), new Vector2(330, 330));
        BuildMark(mark);
        var title = UIBuild.Node("title", head, Center, new Vector2(0, -120), new Vector2(1000, 230));
        var titleText = UIBuild.Text(title, "Plankora", 200f, Palette.TextWhite);
        var tag = UIBuild.Node("tagline", head, Center, new Vector2(0, -260), new Vector2(900, 80));
        var tagText = UIBuild.Text(tag, "fill a line, clear the board", 54f, Palette.TextMuted);

        // Play: the one big action.
        var playSlot = UIBuild.Node("play_slot", content, Center, new Vector2(0, -200), new Vector2(640, 210));
        UIBuild.Shadow(playSlot, Center, Vector2.Zero, new Vector2(640, 210), 18f, 70f);
        var play = UIBuild.Stretch(UINames.PlayButton, playSlot);
        UIBuild.Button(play, Palette.ButtonPrimary, IconArt.IconPlay, "Play", 100f);
        var playIcon = play.transform.Find("icon")!.gameObject.GetComponent<RectTransform>()!;
        // Icon and label share the button by fractions of its 640 units: the icon from about 77 to
        // 256, the label from about 230 to 550. The inset of 90 leaves the icon 120 high.
        playIcon.anchorMin = new Vector2(0.12f, 0f);
        playIcon.anchorMax = new Vector2(0.40f, 1f);
        playIcon.sizeDelta = new Vector2(0, -90);
        play.transform.Find("label")!.gameObject.GetComponent<RectTransform>()!.anchorMin = new Vector2(0.36f, 0f);
        play.transform.Find("label")!.gameObject.GetComponent<RectTransform>()!.anchorMax = new Vector2(0.86f, 1f);

        // The campaign and the day's challenge side by side under Play; the daily's best and rank below it.
        var levelsSlot = UIBuild.Node("levels_slot", content, Center, new Vector2(-170, -440), new Vector2(310, 140));
        UIBuild.Shadow(levelsSlot, Center, Vector2.Zero, new Vector2(310, 140), 14f, 50f);
        UIBuild.Button(UIBuild.Stretch(UINames.LevelsButton, levelsSlot), Palette.ButtonSecondary, IconArt.IconFlag, "Levels", 64f);
        var dailySlot = UIBuild.Node("daily_slot", content, Center, new Vector2(170, -440), new Vector2(310, 140));
        UIBuild.Shadow(dailySlot, Center, Vector2.Zero, new Vector2(310, 140), 14f, 50f);
        UIBuild.Button(UIBuild.Stretch(UINames.DailyButton, dailySlot), Palette.ButtonSecondary, IconArt.IconStar, "Daily", 64f);
        var dailyInfo = UIBuild.Node(UINames.DailyText, content, Center, new Vector2(170, -548), new Vector2(420, 60));
        // Stays empty until other code fills in the daily's result, so nothing shows under the
        // button before then.
        UIBuild.Text(dailyInfo, "", 46f, Palette.TextMuted);

        // The row of round buttons, each with a caption.
        var row = UIBuild.Node("row", content, Center, new Vector2(0, -750), new Vector2(1000, 300));
        // The slots sit 250 apart and are 190 wide, leaving 60 between neighbours. The returned
        // slots are kept because the clip below animates them.
        var rank = RoundSlot(row, "slot_rank", UINames.RankButton, -375, IconArt.IconTrophy, "Rank");
        var stats = RoundSlot(row, "slot_stats", "bt_stats", -125, IconArt.IconChart, "Stats");
        var rate = RoundSlot(row, "slot_rate", UINames.RateButton, 125, IconArt.IconStar, "Rate");
        var setting = RoundSlot(row, "slot_setting", UINames.SettingsButton, 375, IconArt.IconGear, "Settings");

        var anim = root.AddComponent<ScreenAnimator>();
        // The last two numbers of a step are its start and its duration. The steps overlap to give
        // a cascade, and the last, the settings slot, ends at 0.54 + 0.36 = 0.9, inside the clip's
        // 0.95. A later or longer step needs a longer clip.
        anim.AddClip(UIHome.StateShow, 0.95f)
            .Offset(content, new Vector2(0, -60), 0f, 0.5f)
            .Scale(mark, 0.55f, 0f, 0.45f)
            .Scale(drop, 0.55f, 0f, 0.45f)
            .Fade(titleText, 0.08f, 0.35f)
            .Offset(title, new Vector2(0, 40), 0.08f, 0.4f)
            .Fade(tagText, 0.2f, 0.35f)
            .Scale(playSlot, 0.7f, 0.22f, 0.42f)
            .Scale(levelsSlot, 0.7f, 0.3f, 0.4f)
            .Scale(dailySlot, 0.7f, 0.32f, 0.4f)
            .Scale(rank, 0.6f, 0.38f, 0.36f)
            .Scale(stats, 0.6f, 0.42f, 0.36f)
            .Scale(rate, 0.6f, 0.46f, 0.36f)
            .Scale(setting, 0.6f, 0.54f, 0.36f);

        // Comes after the animator and its clip, so both exist when the screen's component
        // arrives.
        root.AddComponent<UIHome>();
    }

    /// <summary>Four jewels in a square, one of them stone: the game's mark.</summary>
    public static void BuildMark(GameObject mark)
    {
        for (var i = 0; i < 4; i++)
        {
            // Index 0 is top left, 1 top right, 2 bottom left and 3, the stone, bottom right.
            // Jewels of 150 at plus and minus 80 leave a gap of 10 and span 310, inside the 330
            // wide mark.
            var x = i % 2 == 0 ? -80f : 80f;
            var y = i < 2 ? 80f : -80f;
            var b = UIBuild.Node($"jewel_{i}", mark, Center, new Vector2(x, y), new Vector2(150, 150));
            UIBuild.Image(b, i == 3 ? Palette.StoneLight : Color.white, i == 3 ? Art.BlockStone : Art.Block);
        }
    }

    /// <summary>
    /// Makes one slot with shadow, round button and caption, and returns the slot rather than the
    /// button so that all three can be animated together. The button's click is found later by
    /// buttonName.
    /// </summary>
    private static GameObject RoundSlot(GameObject row, string slotName, string buttonName, float x, Sprite icon, string caption)
    {
        var slot = UIBuild.Node(slotName, row, Center, new Vector2(x, 30), new Vector2(190, 270));
        UIBuild.Shadow(slot, Top, new Vector2(0, -95), new Vector2(190, 190), 12f, 50f);
        var bt = UIBuild.Node(buttonName, slot, Top, new Vector2(0, -95), new Vector2(190, 190), Center);
        UIBuild.RoundButton(bt, Palette.ButtonSecondary, icon, 0.5f);
        var label = UIBuild.Node("caption", slot, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(260, 60));
        UIBuild.Text(label, caption, 46f, Palette.TextMuted);
        return slot;
    }

    // ---- mode choice ----

    public const float ModePopupHalfHeight = 660f;

    /// <summary>
    /// The root keeps the overlay and the edge markers, while the card sits under "fit", whose
    /// FitWidth adapts it to the screen.
    /// </summary>
    public static void BuildModeplay(GameObject root)
    {
        root.AddComponent<RectTransform>().Stretch();
        // Light enough that the game preview behind the first choice still shows.
        const float overlayAlpha = 0.5f;
        var overlay = UIBuild.Stretch("overlay", root);
        var overlayImg = UIBuild.Image(overlay, Palette.OverlayDim.WithAlpha(overlayAlpha), raycast: true);

        // Two nodes without an image mark the card's top and bottom edges at 660 and -660. They
        // hang on the root, outside "fit", so they do not take part in its fitting.
        UIBuild.Node("roof", root, Center, new Vector2(0, ModePopupHalfHeight), new Vector2(10, 10));
        UIBuild.Node("floor", root, Center, new Vector2(0, -ModePopupHalfHeight), new Vector2(10, 10));

        var size = new Vector2(940, 2 * ModePopupHalfHeight);
        var fit = UIBuild.Stretch("fit", root);
        // The 60 extra units count a margin of 30 on both sides of the 940 wide card as part of
        // the width to fit.
        fit.AddComponent<FitWidth>().designWidth = size.X + 60f;
        var content = UIBuild.Node(UINames.Content, fit, Center, Vector2.Zero, size);
        UIBuild.Shadow(content, Center, Vector2.Zero, size, 26f, 90f);
        var panel = UIBuild.Stretch("panel", content);
        UIBuild.Image(panel, Palette.PopupPanel, Art.Panel, raycast: true);
        // Shrinking by 56 x 168 and moving down 56 leaves a rim of 28 at the sides and the bottom,
        // and 140 at the top for the title.
        var inner = UIBuild.Node("inner", panel, Center, new Vector2(0, -56), size - new Vector2(56, 168));
        UIBuild.Image(inner, Palette.PopupPanelInner, Art.Panel);

        var title = UIBuild.Node("title", content, Top, new Vector2(0, -98), new Vector2(760, 120), Center);
        UIBuild.Text(title, "Choose a board", 84f, Palette.TextWhite);

        // Cards are 330 high, so this one covers 69 to 399 and the next -311 to 19, a gap of 50.
        // The buttons below start at -396; moving a card means checking both distances.
        ModeCard(content, UINames.Board10x10Button, new Vector2(0, 234), 10, "10 x 10", UINames.Best10x10Text);
        ModeCard(content, UINames.Board8x8Button, new Vector2(0, -146), 8, "8 x 8", UINames.Best8x8Text);

        var close = UIBuild.Node(UINames.CloseButton, content, TopRight, new Vector2(-22, -22), new Vector2(118, 118), TopRight);
        UIBuild.RoundButton(close, Palette.ButtonDanger, IconArt.IconClose, 0.62f);

        // The campaign and the day's challenge are more ways to play, under the two boards and inside the panel, so
        // that they never stand over the menu's own buttons behind.
        var levels = UIBuild.Node(UINames.CampaignButton, content, Center, new Vector2(-180, -466), new Vector2(330, 140));
        UIBuild.Button(levels, Palette.ButtonPrimary, IconArt.IconFlag, "Levels", 64f);
        var daily = UIBuild.Node(UINames.DailyChoiceButton, content, Center, new Vector2(180, -466), new Vector2(330, 140));
        UIBuild.Button(daily, Palette.ButtonPrimary, IconArt.IconStar, "Daily", 64f);

        var appear = root.AddComponent<PopupAppear>();
        appear.content = content.transform;
        appear.overlay = overlayImg;
        // The same constant colours the overlay above, so the animation and the picture agree on
        // how dark it is.
        appear.overlayAlpha = overlayAlpha;
        root.AddComponent<PopupModeplay>();
    }

    /// <summary>
    /// Builds one tappable card. The name identifies its button and bestName its score line, so
    /// both must differ between cards, while cells only sets the grid drawn in the icon.
    /// </summary>
    private static void ModeCard(GameObject content, string name, Vector2 position, int cells, string label, string bestName)
    {
        var cardSize = new Vector2(780, 330);
        // The shadow is a sibling added before the card, which puts it behind. As a child it would
        // be drawn over the card's background.
        UIBuild.Shadow(content, Center, position, cardSize, 14f, 44f);
        var card = UIBuild.Node(name, content, Center, position, cardSize);
        var bg = UIBuild.Image(card, Palette.ButtonSecondary, Art.Panel, raycast: true);
        // The button is put together by hand because the card carries its own picture and several
        // texts. Tint then links the button to the background image.
        var button = card.AddComponent<Button>();
        button.pressedScale = 0.96f;
        UIBuild.Tint(button, bg);

        var icon = UIBuild.Node("board_icon", card, new Vector2(0f, 0.5f), new Vector2(46, 0), new Vector2(250, 250), new Vector2(0f, 0.5f));
        BuildBoardIcon(icon, cells);

        var text = UIBuild.Node("label", card, new Vector2(0f, 0.5f), new Vector2(330, 38), new Vector2(420, 130), new Vector2(0f, 0.5f));
        UIBuild.Text(text, label, 104f, Palette.TextWhite, TextAnchor.MiddleLeft);
        var best = UIBuild.Node(bestName, card, new Vector2(0f, 0.5f), new Vector2(334, -66), new Vector2(400, 70), new Vector2(0f, 0.5f));
        UIBuild.Text(best, "Not played yet", 48f, Palette.TextMuted, TextAnchor.MiddleLeft, shadow: false);
        // A game of this board is stored: picking it carries on with it.
        var resume = UIBuild.Node(PopupModeplay.ContinueName, card, new Vector2(1f, 1f), new Vector2(-26, -26), new Vector2(230, 70), new Vector2(1f, 1f));
        UIBuild.Pill(resume, Palette.ButtonPrimary);
        UIBuild.Text(UIBuild.Stretch("txt", resume), "Continue", 40f, Palette.TextWhite, shadow: false);
    }

    /// <summary>A tiny board: a dark panel of slots with a couple of jewel pieces on it.</summary>
    public static void BuildBoardIcon(GameObject icon, int cells)
    {
        UIBuild.Image(icon, Palette.BoardPanel, cornerRadius: 34f);
        const float pad = 20f;
        // The 250 is the icon node's size as ModeCard makes it, and the two must change together.
        // Ten cells give a pitch of 21 and cells of 17.64, eight give 26.25 and 22.05; the
        // remaining 16% is the gap.
        var pitch = (250f - 2 * pad) / cells;
        var cell = pitch * 0.84f;
        for (var y = 0; y < cells; y++)
        {
            for (var x = 0; x < cells; x++)
            {
                // Measured from the icon's bottom left corner, so y = 0 is the bottom row. With
                // ten cells the centres run from 30.5 to 219.5.
                var pos = new Vector2(pad + (x + 0.5f) * pitch, pad + (y + 0.5f) * pitch);
                var go = UIBuild.Node($"cell_{x}_{y}", icon, Vector2.Zero, pos, new Vector2(cell, cell), Center);
                // For eight cells the jewels are the L at (0,0), (1,0), (2,0), (0,1), (0,2), the
                // bar at (4,5) to (6,5) and a single one at (4,4). For ten, the bar moves to (6,7)
                // to (8,7) and the single one to (5,5).
                if (IsIconJewel(x, y, cells)) UIBuild.Image(go, Color.white, Art.Block);
                else UIBuild.Image(go, Palette.TileSlot, cornerRadius: cell * 0.22f);
            }
        }
    }

    /// <summary>An L along the bottom-left and a bar near the top right, scaled to the board.</summary>
    private static bool IsIconJewel(int x, int y, int n) =>
        (y == 0 && x < 3) || (x == 0 && y < 3) || (y == n - 3 && x >= n - 4 && x < n - 1) || (x == n / 2 && y == n / 2);

    // ---- toast ----

    public static void BuildText(GameObject root)
    {
        root.AddComponent<RectTransform>().Stretch();
        // The box: a shadow, a lighter rim and the body, all stretched with the box as it sizes to the message.
        // Low on the screen, under the popups' cards and above the banner.
        var box = UIBuild.Node(UINames.Content, root, new Vector2(0.5f, PopupText.Height), Vector2.Zero, new Vector2(640, 150));
        var shadow = UIBuild.Stretch("shadow", box);
        var srt = shadow.GetComponent<RectTransform>()!;
        // The shadow is 18 units larger on each side and sits 12 lower, so it shows 30 below the
        // box but only 6 above.
        srt.sizeDelta = new Vector2(36, 36);
        srt.anchoredPosition = new Vector2(0, -12);
        UIBuild.Image(shadow, Palette.DropShadow, Art.Shadow);
        var rim = UIBuild.Stretch("rim", box);
        UIBuild.Pill(rim, Palette.BoardPanelLip);
        var body = UIBuild.Stretch("body", box);
        // The body is 5 units smaller on each side, and that strip is where the rim stays visible.
        body.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-10, -10);
        UIBuild.Pill(body, Palette.PopupPanel);
        var txt = UIBuild.Stretch(UINames.MessageText, box);
        // Keeps 40 units free at the left and right of the message, so code that sizes the box to
        // its text has to add these 80.
        txt.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-80, 0);
        UIBuild.Text(txt, "", PopupText.FontSize, Palette.TextWhite);
        root.AddComponent<PopupText>();
    }
}
