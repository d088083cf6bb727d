/*
 * Builds the statistics popup as an empty shell: placeholder figures, bars of zero height and
 * blank notes, with the UIStats component attached to the root once the tree is complete. Build
 * walks GameStats.Modes and stacks one section per mode, each with a caption, a row of figures and
 * a plot. Node names such as those from SectionName and Figures identify the parts, so they must
 * stay in step with any code that looks them up.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>The statistics screen: per board the games, best, mean and lines, and a plot of the last scores.</summary>
public static class StatsTemplates
{
    public const float HalfHeight = 860f;
    public const float PlotWidth = 780f;
    public const float PlotHeight = 250f;
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    /// <summary>
    /// Node names of the figure cells. FigureNames is read with the same index, so the two arrays
    /// must keep the same length and order.
    /// </summary>
    public static readonly string[] Figures = ["games", "best", "mean", "lines"];
    private static readonly string[] FigureNames = ["Games", "Best", "Mean", "Lines"];

    /// <summary>
    /// Registered as a factory, so the template object is created when the factory is called and
    /// not during registration.
    /// </summary>
    public static void Register(Resources res) => res.Register("UI/UIStats", () => new Template("UIStats", Build));

    public static string SectionName(GameModeType mode) => "section_" + mode;

    private static void Build(GameObject root)
    {
        var content = PopupTemplates.Frame(root, HalfHeight, "Statistics");
        for (var m = 0; m < GameStats.Modes.Length; m++)
        {
            var mode = GameStats.Modes[m];
            // The pivot is the top edge, so y is where a section starts. A pitch of 760 over a
            // height of 720 leaves a gap of 40; with two modes the last one ends at 220 + 760 +
            // 720 = 1700, within 2 * HalfHeight = 1720.
            var section = UIBuild.Node(SectionName(mode), content, Top, new Vector2(0, -220 - m * 760), new Vector2(820, 720), Top);
            var caption = UIBuild.Node("txt_caption", section, Top, new Vector2(0, -30), new Vector2(600, 70), Center);
            UIBuild.Text(caption, UISumary.ModeCaption(mode), 60f, Palette.HudBest);
            for (var k = 0; k < Figures.Length; k++)
            {
                // Subtracting 1.5 centres four cells, at x = -300, -100, 100 and 300. A different
                // number of figures needs a different offset and perhaps a narrower pitch.
                var cell = UIBuild.Node(Figures[k], section, Top, new Vector2((k - 1.5f) * 200, -150), new Vector2(190, 150), Center);
                UIBuild.Text(UIBuild.Node("txt_value", cell, Top, new Vector2(0, -40), new Vector2(190, 80), Center), "0", 64f, Palette.TextWhite);
                UIBuild.Text(UIBuild.Node("txt_name", cell, Top, new Vector2(0, -110), new Vector2(190, 50), Center), FigureNames[k], 36f, Palette.TextMuted, shadow: false);
            }
            var plot = UIBuild.Node("plot", section, Top, new Vector2(0, -280), new Vector2(PlotWidth + 40, PlotHeight + 60), Top);
            UIBuild.Image(plot, Palette.PopupPanel, Art.Panel);
            var bars = UIBuild.Node("bars", plot, Center, Vector2.Zero, new Vector2(PlotWidth, PlotHeight));
            var step = PlotWidth / GameStats.RecentCount;
            for (var i = 0; i < GameStats.RecentCount; i++)
            {
                // Anchored at the plot's bottom left with the pivot at the bar's foot, so a bar
                // given a height grows upwards from the baseline. Centres run from step / 2 to
                // PlotWidth - step / 2, and the 0.7 width leaves 0.3 of a step between neighbours.
                var bar = UIBuild.Node("bar_" + i, bars, new Vector2(0f, 0f), new Vector2(i * step + step / 2f, 0f), new Vector2(step * 0.7f, 0f), new Vector2(0.5f, 0f));
                UIBuild.Image(bar, Palette.ButtonSecondary, cornerRadius: step * 0.3f);
            }
            var empty = UIBuild.Node("txt_empty", plot, Center, Vector2.Zero, new Vector2(PlotWidth, 80));
            UIBuild.Text(empty, "No games yet", 44f, Palette.TextMuted, shadow: false);
            var note = UIBuild.Node("txt_plot", section, Top, new Vector2(0, -620), new Vector2(780, 50), Center);
            UIBuild.Text(note, "", 34f, Palette.TextMuted, shadow: false);
        }
        var close = UIBuild.Node("bt_close", content, new Vector2(1f, 1f), new Vector2(-22, -22), new Vector2(118, 118), new Vector2(1f, 1f));
        UIBuild.RoundButton(close, Palette.ButtonDanger, IconArt.IconClose, 0.62f);
        root.AddComponent<UIStats>();
    }
}
