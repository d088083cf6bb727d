/*
 * Builds the leaderboard screen and the row it is made of, as two templates that Register ties to
 * their "UI/" paths. BuildRow fills one strip and serves the row template, the list's first eight
 * rows and the player's own row, so a change to it shows in all three. BuildRank lays out the
 * overlay, panel, scrolling list, own row and rename button, has BuildRenamePopup add a hidden
 * layer on top, and adds PopupAppear and UIRank once the tree stands. Only layout, names and
 * starting texts are set here, not the scores.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>The leaderboard screen "UI/UIRank" and its row "UI/playerRankPrefab".</summary>
public static class RankTemplates
{
    public const float RowHeight = 132f;
    public const int TemplateRows = 8;
    private const float ListWidth = 880f;
    private const float ListHeight = 1250f;
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    public static void Register(Resources res)
    {
        res.Register("UI/UIRank", () => new Template("UIRank", BuildRank));
        res.Register("UI/playerRankPrefab", () => new Template("playerRankPrefab", BuildRow));
    }

    /// <summary>One row: a rounded strip with the position on a medal, the name (cut with "…" when long) and the score.</summary>
    public static void BuildRow(GameObject root)
    {
        // BuildRank passes nodes from UIBuild.Child, which already have a RectTransform, while a
        // bare root may have none, so an existing one is reused.
        var rt = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = Top;
        rt.sizeDelta = new Vector2(0f, RowHeight);
        rt.anchoredPosition = Vector2.Zero;

        var bg = UIBuild.Stretch("bg", root);
        // The strip stops 4 short at each side and 7 at top and bottom, so stacked rows show a gap
        // of 14 between strips.
        bg.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-8f, -14f);
        UIBuild.Image(bg, Palette.TileSlot.WithAlpha(0.75f), cornerRadius: 30f);

        var medal = UIBuild.Node(UINames.Medal, root, Left, new Vector2(70f, 0f), new Vector2(88f, 88f), Center);
        UIBuild.Image(medal, Palette.TileSlotLight, Art.Circle);
        var rank = UIBuild.Node(UINames.RankText, root, Left, new Vector2(70f, 0f), new Vector2(110f, 80f), Center);
        UIBuild.Text(rank, "", 46f, Palette.TextWhite);

        // The width is fixed at 880 - 136 - 250 - 150 = 344 and does not follow the parent, while
        // the parts on the right do. A row should therefore go into a parent ListWidth wide.
        var name = UIBuild.Node(UINames.NameText, root, Left, new Vector2(136f, 0f), new Vector2(ListWidth - 136f - 250f - WatchWidth, 90f), Left);
        var nameText = UIBuild.Text(name, UIRank.PlaceholderName, 50f, Palette.TextWhite, TextAnchor.MiddleLeft);
        // Long names are cut, not shrunk, so names keep one size down the list.
        nameText.shrinkToFit = false;
        nameText.ellipsis = true;

        var score = UIBuild.Node(UINames.ScoreText, root, Right, new Vector2(-34f, 0f), new Vector2(230f, 90f), Right);
        UIBuild.Text(score, UIRank.PlaceholderScore, 54f, Palette.HudBest, TextAnchor.MiddleRight);

        // A verified score: its tick, and a button that plays its replay. Hidden on other rows.
        var tick = UIBuild.Node(UINames.VerifiedMark, root, Right, new Vector2(-34f - 230f - 8f, 0f), new Vector2(54f, 54f), Right);
        UIBuild.Image(tick, Palette.HudAccent, IconArt.IconCheck).preserveAspect = true;
        // Counted from the row's right edge, the score takes 34 to 264, the tick 272 to 326 and
        // this button 334 to 418, with 8 free between neighbours.
        var watch = UIBuild.Node(UINames.WatchReplayButton, root, Right, new Vector2(-34f - 230f - 70f, 0f), new Vector2(84f, 84f), Right);
        UIBuild.RoundButton(watch, Palette.ButtonSecondary, IconArt.IconPlay, 0.5f);
        tick.SetActive(false);
        watch.SetActive(false);
    }

    /// <summary>Room a row's tick and watch button take from its name.</summary>
    private const float WatchWidth = 150f;

    public static void BuildRank(GameObject root)
    {
        root.AddComponent<RectTransform>().Stretch();
        const float overlayAlpha = 0.72f;
        var overlay = UIBuild.Stretch("overlay", root);
        var overlayImg = UIBuild.Image(overlay, Palette.OverlayDim.WithAlpha(overlayAlpha), raycast: true);

        var size = new Vector2(960f, 2020f);
        var fit = UIBuild.Stretch("fit", root);
        fit.AddComponent<FitWidth>().designWidth = size.X + 60f;
        var content = UIBuild.Node(UINames.Content, fit, Center, new Vector2(0f, -10f), size);
        UIBuild.Shadow(content, Center, Vector2.Zero, size, 26f, 90f);
        UIBuild.Image(UIBuild.Stretch("panel", content), Palette.PopupPanel, Art.Panel, raycast: true);

        // Title with the trophy, the board's name below it.
        var trophy = UIBuild.Node("trophy", content, Top, new Vector2(-250f, -104f), new Vector2(104f, 104f), Center);
        UIBuild.Image(trophy, Palette.HudBest, IconArt.IconTrophy).preserveAspect = true;
        var title = UIBuild.Node("title", content, Top, new Vector2(46f, -104f), new Vector2(560f, 120f), Center);
        UIBuild.Text(title, "Leaderboard", 84f, Palette.TextWhite);
        var mode = UIBuild.Node(UINames.ModeText, content, Top, new Vector2(0f, -196f), new Vector2(700f, 60f), Center);
        UIBuild.Text(mode, "", 44f, Palette.TextMuted, shadow: false);

        var close = UIBuild.Node(UINames.CloseButton, content, TopRight, new Vector2(-22f, -22f), new Vector2(118f, 118f), TopRight);
        UIBuild.RoundButton(close, Palette.ButtonDanger, IconArt.IconClose, 0.62f);

        // The list: a dark inset, clipped, scrolled by wheel and drag.
        var list = UIBuild.Node("list", content, Top, new Vector2(0f, -250f), new Vector2(ListWidth + 40f, ListHeight + 40f), Top);
        UIBuild.Image(list, Palette.PopupPanelInner, Art.Panel);
        var viewport = UIBuild.Node("viewport", list, Center, Vector2.Zero, new Vector2(ListWidth, ListHeight));
        // The image is fully clear but takes the pointer over the whole viewport; the row strips
        // do not ask for raycasts themselves.
        UIBuild.Image(viewport, Palette.PopupPanelInner.WithAlpha(0f), raycast: true);
        viewport.AddComponent<RectMask>();
        var board = UIBuild.Child(UINames.RankList, viewport);
        var boardRt = board.GetComponent<RectTransform>()!;
        boardRt.anchorMin = new Vector2(0f, 1f);
        boardRt.anchorMax = new Vector2(1f, 1f);
        boardRt.pivot = Top;
        boardRt.anchoredPosition = Vector2.Zero;
        // With anchor and pivot at the top, the board grows downwards. Eight rows give 1056, less
        // than the viewport's 1250, so code that adds rows has to reckon with this height.
        boardRt.sizeDelta = new Vector2(0f, RowHeight * TemplateRows);
        for (var i = 0; i < TemplateRows; i++)
        {
            // The rows share one name and are told apart by their order. Row 0 sits at y 0 and row
            // 7 at -924.
            var row = UIBuild.Child("playerRankPrefab", board);
            BuildRow(row);
            row.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, -RowHeight * i);
        }
        viewport.AddComponent<RankScroll>().content = boardRt;

        // Belongs to the list and not the viewport, so it neither scrolls nor is clipped, and
        // coming after the viewport it draws over the rows.
        var loading = UIBuild.Node(UINames.Loading, list, Center, Vector2.Zero, new Vector2(180f, 180f));
        LoadingSpinner.Build(loading);

        // The player's own row, picked out in the accent colour.
        var youLabel = UIBuild.Node("txt_you", content, Top, new Vector2(-ListWidth * 0.5f + 24f, -1578f), new Vector2(400f, 60f), Left);
        UIBuild.Text(youLabel, "You", 44f, Palette.TextMuted, TextAnchor.MiddleLeft, shadow: false);
        var mine = UIBuild.Node(UINames.MyRank, content, Top, new Vector2(0f, -1614f), new Vector2(ListWidth, RowHeight), Top);
        var myRow = UIBuild.Child("playerRankPrefab", mine);
        BuildRow(myRow);
        // BuildRow has given the row its usual colours, and these two replace them. The finds go
        // by the names BuildRow uses, so renaming either child only there makes this throw.
        myRow.transform.Find("bg")!.gameObject.GetComponent<Image>()!.color = Palette.ButtonSecondary;
        myRow.transform.Find(UINames.Medal)!.gameObject.GetComponent<Image>()!.color = Palette.ButtonPrimary;

        var rename = UIBuild.Node(UINames.RenameButton, content, Top, new Vector2(0f, -1808f), new Vector2(500f, 140f), Top);
        UIBuild.Button(rename, Palette.ButtonSecondary, IconArt.IconPencil, "Rename", 64f);
        // UIBuild.Button has to run first, as it makes the "icon" and "label" found here. On the
        // 500 by 140 button the icon gets 50 to 160 across and 140 - 56 = 84 high, the label 150
        // to 450.
        var icon = rename.transform.Find("icon")!.gameObject.GetComponent<RectTransform>()!;
        icon.anchorMin = new Vector2(0.1f, 0f);
        icon.anchorMax = new Vector2(0.32f, 1f);
        icon.sizeDelta = new Vector2(0f, -56f);
        var label = rename.transform.Find("label")!.gameObject.GetComponent<RectTransform>()!;
        label.anchorMin = new Vector2(0.3f, 0f);
        label.anchorMax = new Vector2(0.9f, 1f);

        // Hung from the root after "fit", so it draws over the whole leaderboard and is not part
        // of the content PopupAppear is given.
        BuildRenamePopup(root);

        var appear = root.AddComponent<PopupAppear>();
        appear.content = content.transform;
        appear.overlay = overlayImg;
        appear.overlayAlpha = overlayAlpha;
        root.AddComponent<UIRank>();
    }

    /// <summary>
    /// A second layer inside the leaderboard screen, with its own overlay and "fit". It is built in
    /// full and then switched off, so it stays unseen until other code turns it on.
    /// </summary>
    private static void BuildRenamePopup(GameObject root)
    {
        var popup = UIBuild.Stretch(UINames.RenamePopup, root);
        UIBuild.Image(UIBuild.Stretch("overlay", popup), Palette.OverlayDim, raycast: true);
        var size = new Vector2(860f, 660f);
        var fit = UIBuild.Stretch("fit", popup);
        fit.AddComponent<FitWidth>().designWidth = size.X + 60f;
        var panel = UIBuild.Node("panel", fit, Center, new Vector2(0f, 200f), size);
        UIBuild.Shadow(panel, Center, Vector2.Zero, size, 24f, 80f);
        UIBuild.Image(UIBuild.Stretch("bg", panel), Palette.PopupPanel, Art.Panel, raycast: true);

        var title = UIBuild.Node("title", panel, Top, new Vector2(0f, -96f), new Vector2(600f, 110f), Center);
        UIBuild.Text(title, "Your name", 76f, Palette.TextWhite);

        var box = UIBuild.Node(UINames.NameInput, panel, Top, new Vector2(0f, -190f), new Vector2(720f, 136f), Top);
        UIBuild.Image(box, Palette.BoardPanel, cornerRadius: 34f, raycast: true);
        var field = box.AddComponent<InputField>();
        field.characterLimit = 32;
        var typed = UIBuild.Stretch("txt_input", box);
        // Typed text and hint share the box and the same inset of 30 at each side, so both start
        // at the same place.
        typed.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-60f, 0f);
        var typedText = UIBuild.Text(typed, "", 54f, Palette.TextWhite, TextAnchor.MiddleLeft, shadow: false);
        typedText.shrinkToFit = false;
        typedText.ellipsis = true;
        field.textComponent = typedText;
        var hint = UIBuild.Stretch("placeholder", box);
        hint.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-60f, 0f);
        field.placeholder = UIBuild.Text(hint, "Tap to type a name", 50f, Palette.TextMuted.WithAlpha(0.7f), TextAnchor.MiddleLeft, shadow: false);

        var note = UIBuild.Node("txt_note", panel, Top, new Vector2(0f, -372f), new Vector2(720f, 60f), Center);
        UIBuild.Text(note, "Shown on the leaderboard", 42f, Palette.TextMuted, shadow: false);

        var ok = UIBuild.Node(UINames.OkButton, panel, new Vector2(0.5f, 0f), new Vector2(0f, 64f), new Vector2(420f, 140f), new Vector2(0.5f, 0f));
        UIBuild.Button(ok, Palette.ButtonPrimary, label: "OK", labelSize: 72f);
        // The wait for a rename, over the popup (the list's own ring is behind it).
        var waiting = UIBuild.Node(UINames.RenameLoading, panel, new Vector2(0.5f, 0f), new Vector2(320f, 134f), new Vector2(110f, 110f), Center);
        LoadingSpinner.Build(waiting);
        // The ring is level with OK, whose middle is 64 + 70 = 134 above the panel's bottom.
        // Scaled from 110 to 66 and centred 320 to the right, it starts at 287, clear of the
        // button's edge at 210.
        waiting.transform.localScale = new Vector3(0.6f, 0.6f, 1f);
        waiting.SetActive(false);

        // A name of its own keeps this cross apart from the leaderboard's CloseButton under the
        // same root.
        var close = UIBuild.Node(UINames.CloseRenameButton, panel, TopRight, new Vector2(-20f, -20f), new Vector2(104f, 104f), TopRight);
        UIBuild.RoundButton(close, Palette.ButtonDanger, IconArt.IconClose, 0.62f);
        popup.SetActive(false);
    }
}
