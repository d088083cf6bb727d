/*
 * Builds the object trees of six popups: pause, settings, revive, summary, rate and confirm.
 * Register ties a "UI/" path to a factory for each, and the Template it makes holds the Build
 * method that fills the root. Each Build method first calls Frame, which sets up the root and
 * returns the content node, then adds its own rows and buttons through the private helpers, and
 * ends by adding the component that drives the popup. That component is handed no nodes, so their
 * names and nesting are what it has to go by.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>Templates of the pause, settings, revive, summary and rate popups under "UI/".</summary>
public static class PopupTemplates
{
    /// <summary>
    /// Anchors are fractions of the parent, measured from its lower left, and offsets grow upwards.
    /// A part hung from Top therefore needs a negative y to move down into the panel.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>
    /// Frame uses each half height twice: 500 puts the edge marks at y 500 and -500 and makes the
    /// panel 1000 high. Changing one moves the parts hung from Top along with the edge but leaves
    /// those placed from Center where they are.
    /// </summary>
    public const float PauseHalfHeight = 500f;
    public const float SettingHalfHeight = 540f;
    public const float ReviveHalfHeight = 560f;
    public const float SumaryHalfHeight = 580f;
    public const float RateHalfHeight = 470f;
    public const float ConfirmHalfHeight = 400f;
    public const float PanelWidth = 900f;
    public const string ZoomState = "Zoom";

    /// <summary>
    /// The paths must match what the loading code asks for, the spelling "UISumary" included. Each
    /// lambda puts off making its Template until Resources calls it.
    /// </summary>
    public static void Register(Resources res)
    {
        res.Register("UI/PopupPause", () => new Template("PopupPause", BuildPause));
        res.Register("UI/PopupSetting", () => new Template("PopupSetting", BuildSetting));
        res.Register("UI/PopupRevive", () => new Template("PopupRevive", BuildRevive));
        res.Register("UI/UISumary", () => new Template("UISumary", BuildSumary));
        res.Register("UI/PopupRate", () => new Template("PopupRate", BuildRate));
        res.Register("UI/PopupConfirm", () => new Template("PopupConfirm", BuildConfirm));
    }

    // ---- pause ----

    public static void BuildPause(GameObject root)
    {
        var content = Frame(root, PauseHalfHeight, "Paused");
        SwitchRow(content, UINames.SoundButton, IconArt.IconSound, "Sound", new Vector2(0, 220));
        SwitchRow(content, UINames.MusicButton, IconArt.IconMusic, "Music", new Vector2(0, 50));
        PrimaryButton(content, UINames.ContinueButton, new Vector2(0, -150), new Vector2(680, 170), IconArt.IconPlay, "Continue", 76f);
        // Restart and Home make one row as wide as Continue: 330 wide and centred at -175 and 175,
        // they run from -340 to -10 and from 10 to 340, which is 680 with a gap of 20.
        var restart = UIBuild.Node(UINames.RestartButton, content, Center, new Vector2(-175, -345), new Vector2(330, 140));
        IconLabel(UIBuild.Button(restart, Palette.ButtonSecondary), IconArt.IconRestart, "Restart", 54f);
        var home = UIBuild.Node(UINames.HomeButton, content, Center, new Vector2(175, -345), new Vector2(330, 140));
        IconLabel(UIBuild.Button(home, Palette.ButtonSecondary), IconArt.IconHome, "Home", 54f);
        root.AddComponent<PopupPause>();
    }

    // ---- settings ----

    public static void BuildSetting(GameObject root)
    {
        // The music pair repeats the sound pair 280 lower. With switches 150 high and sliders 90
        // high, 10 stays free between a switch and its slider and 30 between the pairs, so moving
        // one row means moving those below it.
        var content = Frame(root, SettingHalfHeight, "Settings");
        SwitchRow(content, UINames.SoundButton, IconArt.IconSound, "Sound", new Vector2(0, 240));
        SliderRow(content, UINames.SoundSlider, new Vector2(0, 110));
        SwitchRow(content, UINames.MusicButton, IconArt.IconMusic, "Music", new Vector2(0, -40));
        SliderRow(content, UINames.MusicSlider, new Vector2(0, -170));
        // In the same type as the rows above: on two lines, as one would not fit beside the switch.
        SwitchRow(content, UINames.ReminderButton, IconArt.IconBell, "Daily\nreminder", new Vector2(0, -330));
        CloseButton(content);
        root.AddComponent<PopupSetting>();
    }

    // ---- revive ----

    public static void BuildRevive(GameObject root)
    {
        var content = Frame(root, ReviveHalfHeight, "Keep going?");
        var sub = UIBuild.Node("txt_offer", content, Top, new Vector2(0, -200), new Vector2(780, 70), Center);
        UIBuild.Text(sub, "Watch a video for a second chance", 46f, Palette.TextMuted, shadow: false);

        // The countdown: a big number in a ring, and a bar that drains under it.
        var ring = UIBuild.Node("ring", content, Center, new Vector2(0, 110), new Vector2(300, 300));
        UIBuild.Image(ring, Palette.BoardPanelLip, Art.Circle);
        var ringInner = UIBuild.Node("ring_inner", ring, Center, Vector2.Zero, new Vector2(260, 260));
        UIBuild.Image(ringInner, Palette.PopupPanelInner, Art.Circle);
        var count = UIBuild.Node(UINames.CountdownText, ring, Center, new Vector2(0, 4), new Vector2(260, 220));
        UIBuild.Text(count, "10", 170f, Palette.HudBest);
        var zoom = count.AddComponent<ScreenAnimator>();
        // This only defines the clip on the number; it is not started here and has to be played by
        // its name, ZoomState.
        zoom.AddClip(ZoomState, 0.4f).Scale(count, 1.45f, 0f, 0.4f, Ease.OutBack);

        var track = UIBuild.Node("process_track", content, Center, new Vector2(0, -105), new Vector2(640, 36));
        UIBuild.Pill(track, Palette.PopupPanelInner);
        var fill = UIBuild.Stretch(UINames.CountdownFill, track);
        // A stretched node is sized relative to its parent, so -8 leaves 4 on each side: a fill of
        // 632 by 28 inside the 640 by 36 track.
        fill.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-8, -8);
        UIBuild.Pill(fill, Palette.HudBest);

        PrimaryButton(content, UINames.WatchButton, new Vector2(0, -270), new Vector2(680, 170), IconArt.IconPlay, "Watch video", 68f);
        TextButton(content, UINames.NoThanksButton, new Vector2(0, -440), "No thanks");
        root.AddComponent<PopupRevive>();
    }

    // ---- summary ----

    public static void BuildSumary(GameObject root)
    {
        var content = Frame(root, SumaryHalfHeight, "Game over");
        var label = UIBuild.Node("txt_label", content, Top, new Vector2(0, -220), new Vector2(600, 70), Center);
        UIBuild.Text(label, "Score", 52f, Palette.TextMuted, shadow: false);
        // Shown in place of the label when the game set a new best.
        var best = UIBuild.Node("new_best", content, Top, new Vector2(0, -220), new Vector2(460, 96), Center);
        UIBuild.Pill(best, Palette.HudBest);
        // The crown takes 30 to 100 of the pill's 460 units. The text box, 340 wide and centred 40
        // to the right, starts at 100, just where the crown ends.
        var crown = UIBuild.Node("crown", best, new Vector2(0f, 0.5f), new Vector2(30, 2), new Vector2(70, 70), new Vector2(0f, 0.5f));
        UIBuild.Image(crown, Palette.TextDark, IconArt.IconCrown).preserveAspect = true;
        var bestText = UIBuild.Node("txt", best, Center, new Vector2(40, 0), new Vector2(340, 80));
        UIBuild.Text(bestText, UIGameplay.NewBestText, 56f, Palette.TextDark, shadow: false);
        // Starts hidden because it stands on the same spot as "txt_label"; code that shows it must
        // hide the label, or the two overlap.
        best.SetActive(false);
        var score = UIBuild.Node(UINames.MyScoreText, content, Top, new Vector2(0, -350), new Vector2(800, 220), Center);
        UIBuild.Text(score, "0", 200f, Palette.TextWhite);
        var mode = UIBuild.Node(UINames.ModeText, content, Top, new Vector2(0, -480), new Vector2(600, 60), Center);
        UIBuild.Text(mode, "", 44f, Palette.HudBest, shadow: false);

        PrimaryButton(content, UINames.RestartButton, new Vector2(0, -120), new Vector2(680, 170), IconArt.IconRestart, "Play again", 72f);

        RoundCaption(content, UINames.HomeButton, IconArt.IconHome, "Home", new Vector2(-250, -360));
        RoundCaption(content, UINames.RankButton, IconArt.IconTrophy, "Rank", new Vector2(0, -360));
        RoundCaption(content, UINames.ShareButton, IconArt.IconShare, "Share", new Vector2(250, -360));
        root.AddComponent<UISumary>();
    }

    // ---- rate ----

    public static void BuildRate(GameObject root)
    {
        var content = Frame(root, RateHalfHeight, "Enjoying Plankora?");
        var stars = UIBuild.Node(UINames.Stars, content, Center, new Vector2(0, 150), new Vector2(760, 150));
        for (var i = 0; i < 5; i++)
        {
            // Counting from the middle star gives -300, -150, 0, 150 and 300. At 130 wide the
            // outer edges reach 365 each way, inside the 760 wide row.
            var s = UIBuild.Node($"star_{i}", stars, Center, new Vector2((i - 2) * 150, 0), new Vector2(130, 130));
            UIBuild.Image(s, Palette.HudBest, IconArt.IconStar).preserveAspect = true;
        }
        var text = UIBuild.Node("txt_ask", content, Center, new Vector2(0, 10), new Vector2(780, 80));
        UIBuild.Text(text, "A few stars in the store help a lot", 46f, Palette.TextMuted, shadow: false);
        PrimaryButton(content, UINames.RateButton, new Vector2(0, -150), new Vector2(620, 160), IconArt.IconStar, "Rate", 72f);
        // The refusal carries the name CloseButton, as the cross in the settings popup does, so a
        // search for that name finds it here.
        TextButton(content, UINames.CloseButton, new Vector2(0, -320), "Not now");
        root.AddComponent<PopupRate>();
    }

    // ---- a question before something that cannot be undone ----

    public static void BuildConfirm(GameObject root)
    {
        // Title, message and both button labels are built empty: the words depend on the question
        // and have to be set on the built popup.
        var content = Frame(root, ConfirmHalfHeight, "");
        var text = UIBuild.Node("txt_message", content, Center, new Vector2(0, 90), new Vector2(780, 150));
        UIBuild.Text(text, "", 50f, Palette.TextMuted, shadow: false);
        // These two names are plain strings and not UINames constants, so a change here must be
        // matched by hand wherever the buttons are looked up.
        PrimaryButton(content, "bt_yes", new Vector2(0, -110), new Vector2(620, 160), IconArt.IconPlay, "", 68f);
        TextButton(content, "bt_no", new Vector2(0, -280), "");
        root.AddComponent<PopupConfirm>();
    }

    // ---- parts ----

    /// <summary>
    /// The common popup: a dim cover, "roof" and "floor" marking its edges, and the panel "content" with its title.
    /// Returns the content, where the popup's own parts go.
    /// </summary>
    public static GameObject Frame(GameObject root, float halfHeight, string title)
    {
        // Adds a RectTransform without looking for one, so Frame expects a bare root and must come
        // before the popup's own parts.
        root.AddComponent<RectTransform>().Stretch();
        const float overlayAlpha = 0.72f;
        var overlay = UIBuild.Stretch("overlay", root);
        var overlayImg = UIBuild.Image(overlay, Palette.OverlayDim.WithAlpha(overlayAlpha), raycast: true);

        // The marks have no image and only hold positions. They hang from the root and not from
        // "fit", so a change of scale on "fit" leaves them where they are.
        UIBuild.Node("roof", root, Center, new Vector2(0, halfHeight), new Vector2(10, 10));
        UIBuild.Node("floor", root, Center, new Vector2(0, -halfHeight), new Vector2(10, 10));

        var size = new Vector2(PanelWidth, 2 * halfHeight);
        var fit = UIBuild.Stretch("fit", root);
        fit.AddComponent<FitWidth>().designWidth = size.X + 60f;
        var content = UIBuild.Node(UINames.Content, fit, Center, Vector2.Zero, size);
        UIBuild.Shadow(content, Center, Vector2.Zero, size, 26f, 90f);
        var panel = UIBuild.Stretch("panel", content);
        UIBuild.Image(panel, Palette.PopupPanel, Art.Panel, raycast: true);
        // The inset is 56 narrower and 168 shorter than the panel and sits 56 below its middle.
        // That leaves 28 at the sides and bottom (84 - 56) and 140 at the top (84 + 56) for the
        // title, whatever the half height.
        var inner = UIBuild.Node("inner", panel, Center, new Vector2(0, -56), size - new Vector2(56, 168));
        UIBuild.Image(inner, Palette.PopupPanelInner, Art.Panel);
        var t = UIBuild.Node("title", content, Top, new Vector2(0, -98), new Vector2(720, 120), Center);
        UIBuild.Text(t, title, 84f, Palette.TextWhite);

        var appear = root.AddComponent<PopupAppear>();
        appear.content = content.transform;
        appear.overlay = overlayImg;
        appear.overlayAlpha = overlayAlpha;
        return content;
    }

    /// <summary>A row with an icon, a name and a switch; the whole row is the button, its "on" and "off" children show the state.</summary>
    private static void SwitchRow(GameObject content, string name, Sprite icon, string label, Vector2 position, float labelSize = 62f)
    {
        // Measured from the row's left edge, the icon takes 40 to 136 and the label 170 to 530.
        // The switch begins at 760 - 226 = 534, so the label's box has no room to grow.
        var rowSize = new Vector2(760, 150);
        var row = UIBuild.Node(name, content, Center, position, rowSize);
        var bg = UIBuild.Image(row, Palette.ButtonSecondary.WithAlpha(0.35f), cornerRadius: 36f, raycast: true);
        var b = row.AddComponent<Button>();
        b.pressedScale = 0.97f;
        UIBuild.Tint(b, bg);
        var ic = UIBuild.Node("icon", row, new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(96, 96), new Vector2(0f, 0.5f));
        UIBuild.Image(ic, Palette.ButtonIcon, icon).preserveAspect = true;
        // The label runs up to the switch, which starts 226 units from the row's right edge.
        var txt = UIBuild.Node("label", row, new Vector2(0f, 0.5f), new Vector2(170, 0), new Vector2(360, 110), new Vector2(0f, 0.5f));
        UIBuild.Text(txt, label, labelSize, Palette.TextWhite, TextAnchor.MiddleLeft);
        // Both states are built on the same spot and neither is hidden here, so the code behind
        // the row must show one and hide the other.
        Toggle(row, "on", true);
        Toggle(row, "off", false);
    }

    /// <summary>A volume slider under its switch: a track as wide as the row, its fill, a knob, and the level in percent.</summary>
    private static void SliderRow(GameObject content, string name, Vector2 position)
    {
        var row = UIBuild.Node(name, content, Center, position, new Vector2(760, 90));
        // The track takes the press over the whole row's height, so the thin bar is easy to catch.
        UIBuild.Image(row, Palette.PopupPanelInner.WithAlpha(0.01f), raycast: true);
        var track = UIBuild.Node("track", row, new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(520, 26), new Vector2(0f, 0.5f));
        UIBuild.Pill(track, Palette.ButtonDisabled);
        // Starts with no size in the track's lower left corner; its extent is left to the Slider,
        // which gets it as fillRect below.
        var fill = UIBuild.Node("fill", track, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        UIBuild.Pill(fill, Palette.ButtonPrimary);
        var knob = UIBuild.Node("knob", track, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(66, 66));
        UIBuild.Image(knob, Palette.TextWhite, Art.Circle);
        var value = UIBuild.Node(UINames.SliderValueText, row, new Vector2(1f, 0.5f), new Vector2(-36, 0), new Vector2(150, 70), new Vector2(1f, 0.5f));
        UIBuild.Text(value, "100%", 44f, Palette.TextMuted, TextAnchor.MiddleRight, shadow: false);
        // The Slider goes on the row because that is the node whose image takes the press; its
        // parts are handed over as rects.
        var slider = row.AddComponent<Slider>();
        slider.trackRect = track.GetComponent<RectTransform>();
        slider.fillRect = fill.GetComponent<RectTransform>();
        slider.handleRect = knob.GetComponent<RectTransform>();
    }

    private static void Toggle(GameObject row, string name, bool on)
    {
        var track = UIBuild.Node(name, row, new Vector2(1f, 0.5f), new Vector2(-36, 0), new Vector2(190, 96), new Vector2(1f, 0.5f));
        UIBuild.Pill(track, on ? Palette.ButtonPrimary : Palette.ButtonDisabled);
        // Anchor, pivot and offset must flip together. For off, the knob runs from 10 to 86 of the
        // 190 wide track, and the text box, 14 from the right edge, starts at 190 - 14 - 90 = 86.
        var knob = UIBuild.Node("knob", track, new Vector2(on ? 1f : 0f, 0.5f), new Vector2(on ? -10 : 10, 0), new Vector2(76, 76), new Vector2(on ? 1f : 0f, 0.5f));
        UIBuild.Image(knob, on ? Palette.TextWhite : Palette.TextMuted, Art.Circle);
        var state = UIBuild.Node("txt", track, new Vector2(on ? 0f : 1f, 0.5f), new Vector2(on ? 18 : -14, 0), new Vector2(90, 60), new Vector2(on ? 0f : 1f, 0.5f));
        UIBuild.Text(state, on ? "ON" : "OFF", 34f, on ? Palette.TextWhite : Palette.TextMuted, shadow: false);
    }

    /// <summary>The popup's main action: a wide pill with icon and label over its own shadow.</summary>
    private static void PrimaryButton(GameObject content, string name, Vector2 position, Vector2 size, Sprite icon, string label, float labelSize)
    {
        // Siblings draw in order, later ones on top. If the button is at index 3, the shadow
        // arrives at 4; giving it index 3 pushes the button to 4 and so in front.
        var bt = UIBuild.Node(name, content, Center, position, size);
        // The shadow is made after the button but must draw under it.
        UIBuild.Shadow(content, Center, position, size, 14f, 50f).transform.SetSiblingIndex(bt.transform.GetSiblingIndex());
        IconLabel(UIBuild.Button(bt, Palette.ButtonPrimary), icon, label, labelSize);
    }

    /// <summary>A quiet way out under the main action: muted text on a near-clear face that still takes the press.</summary>
    private static void TextButton(GameObject content, string name, Vector2 position, string label)
    {
        var bt = UIBuild.Node(name, content, Center, position, new Vector2(420, 110));
        var img = UIBuild.Image(bt, Palette.PopupPanel.WithAlpha(0.01f), raycast: true);
        UIBuild.Tint(bt.AddComponent<Button>(), img);
        UIBuild.Text(UIBuild.Stretch("label", bt), label, 52f, Palette.TextMuted, shadow: false);
    }

    /// <summary>Icon at the left third, label across the rest, for the wide pill buttons.</summary>
    private static void IconLabel(Button button, Sprite icon, string label, float size)
    {
        var go = button.gameObject;
        var ic = UIBuild.Child("icon", go);
        var rt = ic.GetComponent<RectTransform>()!;
        // Anchors set as fractions with a zero sizeDelta make the box follow the button's size: on
        // a 680 by 170 pill the icon's box is about 150 by 102, on a 330 by 140 one about 73 by
        // 84.
        rt.anchorMin = new Vector2(0.08f, 0.2f);
        rt.anchorMax = new Vector2(0.3f, 0.8f);
        rt.sizeDelta = Vector2.Zero;
        UIBuild.Image(ic, Palette.ButtonIcon, icon).preserveAspect = true;
        var lb = UIBuild.Child("label", go);
        var lrt = lb.GetComponent<RectTransform>()!;
        lrt.anchorMin = new Vector2(0.28f, 0f);
        lrt.anchorMax = new Vector2(0.94f, 1f);
        lrt.sizeDelta = Vector2.Zero;
        UIBuild.Text(lb, label, size, Palette.TextWhite);
    }

    private static void RoundCaption(GameObject content, string name, Sprite icon, string caption, Vector2 position)
    {
        // A name such as "bt_yes" would give "slot_yes". The swap keeps the slot's name apart from
        // the button's, so a search by name does not stop at the slot; without "bt_" in it both
        // would be named alike.
        var slot = UIBuild.Node(name.Replace("bt_", "slot_", StringComparison.Ordinal), content, Center, position, new Vector2(200, 240));
        // Made before the button, so it already lies under it and needs no reordering as in
        // PrimaryButton.
        UIBuild.Shadow(slot, Top, new Vector2(0, -80), new Vector2(160, 160), 10f, 40f);
        var bt = UIBuild.Node(name, slot, Top, new Vector2(0, -80), new Vector2(160, 160), Center);
        UIBuild.RoundButton(bt, Palette.ButtonSecondary, icon, 0.5f);
        var label = UIBuild.Node("caption", slot, new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(220, 56));
        UIBuild.Text(label, caption, 42f, Palette.TextMuted, shadow: false);
    }

    private static void CloseButton(GameObject content)
    {
        // Anchor and pivot are both the top right corner, so the cross stays 22 inside the panel's
        // edges at any panel size.
        var close = UIBuild.Node(UINames.CloseButton, content, TopRight, new Vector2(-22, -22), new Vector2(118, 118), TopRight);
        UIBuild.RoundButton(close, Palette.ButtonDanger, IconArt.IconClose, 0.62f);
    }
}
