using System.Globalization;
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>The statistics: for each board the games played, best, mean and lines cleared, and a bar for each of the
/// last scores (the newest at the right, the best of them full height).</summary>
public sealed class UIStats : BaseUI
{
    private const int MinSlots = 20;

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        UIFind.Child<Button>(this, "bt_close")?.AddListener(() => gameMgr.popupMgr.HidePopUp(PopupName.UIStats));
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var stats = gameMgr.stats;
        foreach (var mode in GameStats.Modes)
        {
            var section = TransformSearch.FindRecursive(transform, StatsTemplates.SectionName(mode));
            if (section is null) continue;
            int[] values = [stats.Games(mode), stats.Best(mode), stats.Mean(mode), stats.Lines(mode)];
            for (var k = 0; k < StatsTemplates.Figures.Length; k++)
                if (section.Find(StatsTemplates.Figures[k])?.Find("txt_value")?.gameObject.GetComponent<Text>() is { } t)
                    t.text = NumberText.Of(values[k]);
            var recent = stats.Recent(mode);
            var top = 1;
            foreach (var s in recent) top = Math.Max(top, s);
            var bars = section.Find("plot")?.Find("bars");
            // The newest score at the right end, the older ones to its left; a few games get wider bars.
            var first = GameStats.RecentCount - recent.Count;
            var step = StatsTemplates.PlotWidth / Math.Max(recent.Count, MinSlots);
            for (var i = 0; i < GameStats.RecentCount; i++)
            {
                if (bars?.Find("bar_" + i)?.gameObject is not { } bar) continue;
                var has = i >= first;
                bar.SetActive(has);
                if (!has) continue;
                var rt = bar.GetComponent<RectTransform>()!;
                var score = recent[i - first];
                rt.sizeDelta = new Vector2(step * 0.7f, Math.Max(4f, StatsTemplates.PlotHeight * score / top));
                rt.anchoredPosition = new Vector2(StatsTemplates.PlotWidth - (GameStats.RecentCount - 1 - i + 0.5f) * step, 0f);
                if (bar.GetComponent<Image>() is { } img) img.color = score == top ? Palette.HudBest : Palette.ButtonSecondary;
            }
            section.Find("plot")?.Find("txt_empty")?.gameObject.SetActive(recent.Count == 0);
            if (section.Find("txt_plot")?.gameObject.GetComponent<Text>() is { } note)
                note.text = recent.Count == 0 ? "" : $"Last {recent.Count.ToString(CultureInfo.InvariantCulture)} scores";
        }
    }
}
