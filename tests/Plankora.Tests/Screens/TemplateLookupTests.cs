using Plankora.Engine;

namespace Plankora.Tests.Screens;

/// <summary>Every screen is built from its template and its component looks up its widgets by the names the template
/// gave them: shown once each, none may miss one (a missed button would do nothing, silently).</summary>
public sealed class TemplateLookupTests
{
    private static List<string> ShowEveryScreen(Action<Plankora.Engine.Resources>? resources = null) => Boot.LogOf(() =>
    {
        using var g = new GameHost(resources: resources);
        g.PastSplash();
        foreach (var name in Enum.GetValues<PopupName>())
        {
            Assert.NotNull(g.hub.popupMgr.ShowPopup(name, CanvasType.CanvasPopupGeneral));
            g.Frames(3);
        }
        g.hub.popupMgr.ShowPopupText("checking", CanvasType.CanvasPopupGeneral);
        g.Frames(3);
    });

    [Fact]
    public void Every_screen_finds_every_widget_it_looks_up_in_its_template()
    {
        var lines = ShowEveryScreen();
        Assert.DoesNotContain(lines, l => l.Contains(UIFind.MissMark, StringComparison.Ordinal));
    }

    [Fact]
    public void A_template_that_drifted_from_its_component_is_found_out()
    {
        // The pause popup built with its continue button under another name.
        var lines = ShowEveryScreen(r => r.Register("UI/PopupPause", () => new Template("PopupPause", root =>
        {
            PopupTemplates.BuildPause(root);
            TransformSearch.FindRecursive(root.transform, UINames.ContinueButton)!.gameObject.name = "bt_resume";
        })));
        Assert.Contains($"ui: PopupPause {UIFind.MissMark} Button named '{UINames.ContinueButton}' in its template", lines);
    }
}
