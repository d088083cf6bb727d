/*
 * Builds the object trees that the local ad network draws with; LocalAdOverlay then fills, places,
 * shows and hides them. BuildOverlay makes the lasting layer with its two full-screen ads, both
 * hidden and sharing one FullScreen layout, while Banner makes a strip or rectangle each time the
 * overlay attaches a banner ad. Every layout gets its picture from Art and hands its widgets back
 * as an AdCardView, whose texts stay empty until the overlay calls Show. No state is kept here:
 * the overlay holds the references, and the button listeners lead back into it.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>How the local ad network looks: the game's own panels, pills and icons on a layer above everything.</summary>
public static class LocalAdViews
{
    /// <summary>
    /// Sorting order of the ad canvas; it has to be higher than that of any canvas the ads must
    /// cover.
    /// </summary>
    public const int LayerOrder = 60;
    public const string CloseButtonName = "bt_ad_close";
    public const string InterstitialName = "ad_interstitial";
    public const string RewardedName = "ad_rewarded";
    /// <summary>
    /// ShowInterstitial picks between these two hints on each show, by whether a game stands behind
    /// the ad.
    /// </summary>
    public const string BackToGameHint = "Close it to go back to your game";
    public const string CarryOnHint = "Close it to carry on";

    /// <summary>
    /// Anchor points as fractions of the parent, with y growing upwards: from Top, an offset of (0,
    /// -70) lies 70 units below the upper edge.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>
    /// Runs from the network's Initialize, which keeps the result and so builds it once. The
    /// overlay's public fields start as null, so each one must be set here before a banner is
    /// attached or an ad is shown.
    /// </summary>
    public static LocalAdOverlay BuildOverlay(LocalAdNetwork network)
    {
        var root = new GameObject("LocalAdNetwork", network.world);
        // The network keeps this one overlay for good, so the object has to outlive scene changes;
        // otherwise later ads would be drawn on a destroyed layer.
        root.dontDestroyOnLoad = true;
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = LayerOrder;
        canvas.referenceHeight = GameWindow.ReferenceHeight;
        root.AddComponent<RectTransform>().Stretch();
        var overlay = root.AddComponent<LocalAdOverlay>();
        overlay.network = network;
        // The countdown text that FullScreen returns serves here as the hint line, and the
        // progress bar is dropped because its track stays hidden.
        overlay.interstitialRoot = FullScreen(root, InterstitialName, out overlay.interstitialCard, out var iClose, out var hint, out _);
        // Its call to action is the game itself: it leads back there.
        overlay.interstitialCard.action.transform.parent!.gameObject.GetComponent<Button>()!.AddListener(overlay.ActOnInterstitial);
        // The interstitial has no countdown: its line says how to get on, set when it shows.
        overlay.interstitialHint = hint;
        hint.text = CarryOnHint;
        hint.color = Palette.TextMuted;
        // FullScreen leaves this line inactive, and ShowInterstitial sets only its text, so it
        // must be switched on here.
        hint.gameObject.SetActive(true);
        iClose.AddListener(overlay.CloseInterstitial);
        // The countdown and the bar stay inactive at this point; ShowRewarded activates both,
        // reaching the track as the bar's parent.
        overlay.rewardedRoot = FullScreen(root, RewardedName, out overlay.rewardedCard, out var rClose, out overlay.rewardedCountdown, out overlay.rewardedBar);
        rClose.AddListener(overlay.CloseRewarded);
        return overlay;
    }

    /// <summary>A banner: a card in a strip (docked) or the medium rectangle, laid out by the overlay.</summary>
    public static (GameObject root, AdCardView card) Banner(GameObject layer, AdSize size, Action clicked)
    {
        // The root gets its real size and position only when the overlay's Place runs, so the
        // parts inside are laid out relative to it.
        var root = UIBuild.Child(size == AdSize.MediumRectangle ? "ad_rectangle" : "ad_banner", layer);
        // The banner catches its own clicks, so none reach the board under it.
        UIBuild.Image(root, Palette.BoardPanelLip, cornerRadius: size == AdSize.MediumRectangle ? 28f : 0f, raycast: true);
        // The whole banner is one button; the action pill inside it is only a picture and has no
        // listener of its own.
        var button = root.AddComponent<Button>();
        button.pressedScale = 1f;
        button.AddListener(clicked);
        var body = UIBuild.Stretch("body", root);
        // On a stretched rectangle a size of -6 means 6 units smaller than the parent, which
        // leaves a rim of 3 on each side. The inner corner radius follows from it: 28 - 3 = 25.
        body.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-6, -6);
        UIBuild.Image(body, Palette.PopupPanel, cornerRadius: size == AdSize.MediumRectangle ? 25f : 0f);
        var tag = UIBuild.Node("ad_tag", root, new Vector2(0f, 1f), new Vector2(8, -8), new Vector2(50, 28), new Vector2(0f, 1f));
        UIBuild.Pill(tag, Palette.HudBest);
        UIBuild.Text(UIBuild.Stretch("txt", tag), "AD", 20f, Palette.TextDark, shadow: false);
        var card = size == AdSize.MediumRectangle ? RectangleCard(root) : StripCard(root);
        return (root, card);
    }

    /// <summary>
    /// The font sizes given here are only starting values: when Place changes the strip's size, the
    /// overlay sets them from its height. A strip 100 units high gets a title of 34, a subtitle of
    /// 24 and an action of 26.
    /// </summary>
    private static AdCardView StripCard(GameObject root)
    {
        // Icon left, two lines in the middle, the action pill right; sized by anchors so any height works.
        var iconSlot = UIBuild.Child("icon_slot", root);
        // In a strip 90 units high, the span from 0.1 to 0.9 gives the picture 72 units.
        Anchors(iconSlot, new Vector2(0.07f, 0.1f), new Vector2(0.19f, 0.9f));
        var (_, icon, b8, b10) = Art(iconSlot);
        var title = UIBuild.Child("txt_title", root);
        Anchors(title, new Vector2(0.2f, 0.48f), new Vector2(0.72f, 0.92f));
        var titleText = UIBuild.Text(title, "", 46f, Palette.TextWhite, TextAnchor.MiddleLeft);
        var sub = UIBuild.Child("txt_subtitle", root);
        Anchors(sub, new Vector2(0.2f, 0.1f), new Vector2(0.72f, 0.5f));
        var subText = UIBuild.Text(sub, "", 32f, Palette.TextMuted, TextAnchor.MiddleLeft, shadow: false);
        var action = UIBuild.Child("action", root);
        Anchors(action, new Vector2(0.75f, 0.22f), new Vector2(0.97f, 0.78f));
        UIBuild.Pill(action, Palette.ButtonPrimary);
        var actionText = UIBuild.Text(UIBuild.Stretch("txt", action), "", 34f, Palette.TextWhite);
        return new AdCardView { title = titleText, subtitle = subText, action = actionText, icon = icon, board8 = b8, board10 = b10 };
    }

    /// <summary>
    /// Stacks the parts by height from the bottom: action 0.04 to 0.15, subtitle 0.17 to 0.27,
    /// title 0.27 to 0.42, picture 0.42 to 0.9. The overlay does not resize text for this shape, so
    /// the font sizes here are final.
    /// </summary>
    private static AdCardView RectangleCard(GameObject root)
    {
        var iconSlot = UIBuild.Child("icon_slot", root);
        Anchors(iconSlot, new Vector2(0.3f, 0.42f), new Vector2(0.7f, 0.9f));
        var (_, icon, b8, b10) = Art(iconSlot);
        var title = UIBuild.Child("txt_title", root);
        Anchors(title, new Vector2(0.05f, 0.27f), new Vector2(0.95f, 0.42f));
        var titleText = UIBuild.Text(title, "", 40f, Palette.TextWhite);
        var sub = UIBuild.Child("txt_subtitle", root);
        Anchors(sub, new Vector2(0.05f, 0.17f), new Vector2(0.95f, 0.27f));
        var subText = UIBuild.Text(sub, "", 26f, Palette.TextMuted, shadow: false);
        var action = UIBuild.Child("action", root);
        Anchors(action, new Vector2(0.28f, 0.04f), new Vector2(0.72f, 0.15f));
        UIBuild.Pill(action, Palette.ButtonPrimary);
        var actionText = UIBuild.Text(UIBuild.Stretch("txt", action), "", 30f, Palette.TextWhite);
        return new AdCardView { title = titleText, subtitle = subText, action = actionText, icon = icon, board8 = b8, board10 = b10 };
    }

    /// <summary>The card's picture: a round icon badge, or a tiny board.</summary>
    private static (GameObject holder, Image icon, GameObject board8, GameObject board10) Art(GameObject slot)
    {
        // Icon and both boards are built together in the same space; AdCardView.Show then switches
        // them by the creative, so a card can change without rebuilding anything.
        var holder = UIBuild.Child("art", slot);
        holder.GetComponent<RectTransform>()!.Stretch();
        var iconGo = UIBuild.Stretch("icon", holder);
        var badge = UIBuild.Image(iconGo, Palette.ButtonSecondary, Plankora.Art.Circle);
        badge.preserveAspect = true;
        var glyph = UIBuild.Stretch("glyph", iconGo);
        var grt = glyph.GetComponent<RectTransform>()!;
        // Insets the glyph by 22 % on each side, so it covers the middle 56 % of the badge's area
        // in each direction.
        grt.anchorMin = new Vector2(0.22f, 0.22f);
        grt.anchorMax = new Vector2(0.78f, 0.78f);
        // The star is a starting sprite; Show replaces it when a creative brings its own icon.
        var glyphImg = UIBuild.Image(glyph, Palette.ButtonIcon, Plankora.IconArt.IconStar);
        glyphImg.preserveAspect = true;
        // The badge keeps its glyph: the picture that changes is the glyph's.
        var b8 = BoardArt(holder, "board_8", 8);
        var b10 = BoardArt(holder, "board_10", 10);
        return (holder, glyphImg, b8, b10);
    }

    /// <summary>
    /// Returns the stretched outer object, the one that Show activates or hides, and not the board
    /// inside it.
    /// </summary>
    private static GameObject BoardArt(GameObject holder, string name, int cells)
    {
        var fit = UIBuild.Stretch(name, holder);
        var icon = UIBuild.Node("board", fit, Center, Vector2.Zero, new Vector2(250, 250));
        // Must equal the size the board node is given just above, as the fitting works from this
        // design size.
        icon.AddComponent<FitSquare>().designSize = 250f;
        ScreenTemplates.BuildBoardIcon(icon, cells);
        return fit;
    }

    /// <summary>
    /// With a size and offset of zero the rectangle spans exactly its anchors and follows its
    /// parent's size. In a parent 1000 wide, anchors from 0.2 to 0.72 give a width of 520, starting
    /// at 200. The object must already have a RectTransform.
    /// </summary>
    private static void Anchors(GameObject go, Vector2 min, Vector2 max)
    {
        var rt = go.GetComponent<RectTransform>()!;
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }

    /// <summary>The full-screen interstitial or rewarded video: a dim cover, a big card, a close button.</summary>
    private static GameObject FullScreen(GameObject layer, string name, out AdCardView card, out Button close, out Text countdown, out Image bar)
    {
        var root = UIBuild.Stretch(name, layer);
        // The cover takes raycasts, so clicks beside the card do not reach the game below.
        UIBuild.Image(root, Palette.BackgroundBottom.WithAlpha(0.94f), raycast: true);
        var fit = UIBuild.Stretch("fit", root);
        // At the design width of 1000, the card's 900 leaves 50 units free on each side.
        fit.AddComponent<FitWidth>().designWidth = 1000f;
        var size = new Vector2(900, 1500);
        var panel = UIBuild.Node("card", fit, Center, new Vector2(0, -40), size);
        UIBuild.Shadow(fit, Center, new Vector2(0, -40), size, 26f, 90f);
        // The shadow was added after the panel and would be drawn over it; moving the panel to the
        // end puts it back on top.
        panel.transform.SetAsLastSibling();
        UIBuild.Image(panel, Palette.PopupPanel, Plankora.Art.Panel, raycast: true);

        var sponsor = UIBuild.Node("sponsored", panel, Top, new Vector2(0, -70), new Vector2(600, 70), Center);
        UIBuild.Text(sponsor, "Sponsored by Plankora", 40f, Palette.TextMuted, shadow: false);

        // Heights are measured from the card's centre: the picture spans -30 to 490, the title
        // -210 to -90, the subtitle -290 to -210 and the button -495 to -345. Moving one part
        // means checking its neighbours.
        var artSlot = UIBuild.Node("art_slot", panel, Center, new Vector2(0, 230), new Vector2(520, 520));
        var halo = UIBuild.Stretch("halo", artSlot);
        // Makes the halo 44 units larger than the slot, 564 against 520, so a ring of 22 shows
        // around the picture.
        halo.GetComponent<RectTransform>()!.sizeDelta = new Vector2(44, 44);
        var haloImg = UIBuild.Image(halo, Palette.BoardPanelLip.WithAlpha(0.6f), Plankora.Art.Circle);
        haloImg.preserveAspect = true;
        var (_, icon, b8, b10) = Art(artSlot);

        var title = UIBuild.Node("txt_title", panel, Center, new Vector2(0, -150), new Vector2(820, 120));
        var titleText = UIBuild.Text(title, "", 78f, Palette.TextWhite);
        var sub = UIBuild.Node("txt_subtitle", panel, Center, new Vector2(0, -250), new Vector2(820, 80));
        var subText = UIBuild.Text(sub, "", 46f, Palette.TextMuted, shadow: false);

        var action = UIBuild.Node("action", panel, Center, new Vector2(0, -420), new Vector2(520, 150));
        // BuildOverlay finds this button as the parent of the action text, so the text has to stay
        // a direct child of the object that holds the Button.
        UIBuild.Tint(action.AddComponent<Button>(), UIBuild.Pill(action, Palette.ButtonPrimary, raycast: true));
        var actionText = UIBuild.Text(UIBuild.Stretch("txt", action), "", 64f, Palette.TextWhite);

        var count = UIBuild.Node("txt_ad_countdown", panel, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(760, 70));
        countdown = UIBuild.Text(count, "", 44f, Palette.HudBest);
        var track = UIBuild.Node("ad_progress", panel, new Vector2(0.5f, 0f), new Vector2(0, 84), new Vector2(700, 26));
        UIBuild.Pill(track, Palette.PopupPanelInner);
        // The fill must stay a direct child of the track, because ShowRewarded turns the track on
        // through the bar's parent.
        var fill = UIBuild.Stretch("fill", track);
        bar = UIBuild.Pill(fill, Palette.HudBest);
        // Both start hidden, so each kind of ad switches on only what it uses.
        count.SetActive(false);
        track.SetActive(false);

        // Hangs on the fitted area and not on the card, and is added after the card so that it is
        // drawn above it.
        var closeGo = UIBuild.Node(CloseButtonName, fit, TopRight, new Vector2(-40, -60), new Vector2(120, 120), TopRight);
        close = UIBuild.RoundButton(closeGo, Palette.ButtonDanger, Plankora.IconArt.IconClose, 0.6f);

        card = new AdCardView { title = titleText, subtitle = subText, action = actionText, icon = icon, board8 = b8, board10 = b10 };
        // Stays hidden until the overlay shows an ad; closing the ad hides the same tree again for
        // the next one.
        root.SetActive(false);
        return root;
    }
}
