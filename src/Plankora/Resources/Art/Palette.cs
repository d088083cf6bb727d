using Plankora.Engine;

namespace Plankora;

/// <summary>Every colour the game uses, in one place so the look stays coherent.</summary>
public static class Palette
{
    // Background: deep blue-violet, lighter at the top, a soft dark vignette round the edges.
    public static readonly Color BackgroundTop = Color.Hex(0x3A2F7C);
    public static readonly Color BackgroundMid = Color.Hex(0x262463);
    public static readonly Color BackgroundBottom = Color.Hex(0x141641);
    public static readonly Color BackgroundGlow = Color.Hex(0x6A4FC0);
    public static readonly Color Vignette = Color.Hex(0x07061A).WithAlpha(0.6f);
    public static readonly Color Bokeh = Color.Hex(0xB8A8FF);
    public static readonly Color BokehWarm = Color.Hex(0xFFC98A);

    // Board: a dark inset panel with slightly lighter slots.
    public static readonly Color BoardPanel = Color.Hex(0x17153C);
    public static readonly Color BoardPanelRim = Color.Hex(0x0C0B24);
    public static readonly Color BoardPanelLip = Color.Hex(0x4B4590);
    public static readonly Color TileSlot = Color.Hex(0x2A2768);
    public static readonly Color TileSlotLight = Color.Hex(0x433E8E);
    public static readonly Color TileSlotShadow = Color.Hex(0x100E2C);
    public static readonly Color BoardLight = Color.Hex(0xE8E0FF);

    // Block: one amber jewel for every block; tones from the lit bevel down to the dark rim.
    public static readonly Color BlockHighlight = Color.Hex(0xFFF6DC);
    public static readonly Color BlockLight = Color.Hex(0xFFD672);
    public static readonly Color BlockAmber = Color.Hex(0xFFAE34);
    public static readonly Color BlockDeep = Color.Hex(0xEB7F12);
    public static readonly Color BlockShade = Color.Hex(0xB85A08);
    public static readonly Color BlockRim = Color.Hex(0x6E3004);

    // Placement preview: the block picture tinted darker and see-through.
    public static readonly Color Preview = new(0.72f, 0.66f, 0.6f, 0.85f);
    public static readonly Color PreviewBlocked = new(0.85f, 0.35f, 0.4f, 0.45f);

    // Glow laid over blocks about to clear.
    public static readonly Color PreBreakGlow = Color.Hex(0xFFF2B8);
    public static readonly Color PreBreakCore = Color.Hex(0xFFFDF0);
    public static readonly Color PreBreakEdge = Color.Hex(0xFFC84A);

    // Stone: the petrified board at game over.
    public static readonly Color StoneLight = Color.Hex(0xB3B0BB);
    public static readonly Color Stone = Color.Hex(0x85828E);
    public static readonly Color StoneDark = Color.Hex(0x56535E);
    public static readonly Color StoneRim = Color.Hex(0x2E2C35);
    public static readonly Color StoneCrack = Color.Hex(0x26242C);

    // Text: white with a soft violet-black shadow.
    public static readonly Color TextWhite = Color.Hex(0xFFFFFF);
    public static readonly Color TextMuted = Color.Hex(0xBDB6EA);
    public static readonly Color TextDark = Color.Hex(0x1E1A45);
    public static readonly Color TextShadow = new(0.04f, 0.02f, 0.14f, 0.55f);

    // HUD: score, best score and small labels.
    public static readonly Color HudScore = Color.Hex(0xFFFFFF);
    public static readonly Color HudBest = Color.Hex(0xFFCB4F);
    public static readonly Color HudLabel = Color.Hex(0xA9A2DD);
    public static readonly Color HudAccent = Color.Hex(0x7FE3FF);

    // Cheers after a good clear.
    public static readonly Color CheerCyan = Color.Hex(0x3FE3F2);
    public static readonly Color CheerMagenta = Color.Hex(0xFF4FB8);
    public static readonly Color CheerGold = Color.Hex(0xFFC93C);

    // Buttons: fills and their pressed (darker) variants.
    public static readonly Color ButtonPrimary = Color.Hex(0xFFA629);
    public static readonly Color ButtonPrimaryPressed = Color.Hex(0xD9800F);
    public static readonly Color ButtonSecondary = Color.Hex(0x5C52C4);
    public static readonly Color ButtonSecondaryPressed = Color.Hex(0x4439A0);
    public static readonly Color ButtonDanger = Color.Hex(0xEC4E5C);
    public static readonly Color ButtonDangerPressed = Color.Hex(0xC23545);
    public static readonly Color ButtonDisabled = Color.Hex(0x4F4C6E);
    public static readonly Color ButtonDisabledPressed = Color.Hex(0x45425F);
    public static readonly Color ButtonIcon = Color.Hex(0xFFFFFF);

    // Popups, the dim behind them, toasts and drop shadows.
    public static readonly Color PopupPanel = Color.Hex(0x2C2768);
    public static readonly Color PopupPanelInner = Color.Hex(0x221E55);
    public static readonly Color OverlayDim = new(0.03f, 0.02f, 0.1f, 0.65f);
    public static readonly Color ToastBackground = new(0.09f, 0.07f, 0.24f, 0.92f);
    public static readonly Color DropShadow = new(0.02f, 0.01f, 0.08f, 0.6f);

    // Sparkles and debris flashes.
    public static readonly Color Sparkle = Color.Hex(0xFFF4D0);
}
