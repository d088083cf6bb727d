/*
 * Checks what BaseUI does for the popups derived from it: measuring height from roof and floor
 * marks, placing content beside a banner, and giving buttons a click sound. Make builds a small
 * popup from a template and instantiates it in the world of a headless game, so BaseUI's own setup
 * runs on real nodes. The layout arithmetic is tested as a static call that needs no popup.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora.Tests.Screens;

public sealed class BaseUITests : IDisposable
{
    private readonly GameHost _game = Boot.Returning();

    public BaseUITests() => _game.Frame();

    public void Dispose() => _game.Dispose();

    private sealed class ProbeUI : BaseUI
    {
    }

    /// <summary>A popup with optional roof and floor marks, a content block and two buttons, one of them off.</summary>
    private ProbeUI Make(float? roof, float? floor)
    {
        // A null roof or floor leaves that node out altogether. ProbeUI is added last, when its
        // children exist and bt_off is already inactive.
        var t = new Template("Probe", r =>
        {
            r.AddComponent<RectTransform>().Stretch();
            if (roof is { } ry) UIBuild.Node("roof", r, new Vector2(0.5f, 0.5f), new Vector2(0, ry), new Vector2(10, 10));
            if (floor is { } fy) UIBuild.Node("floor", r, new Vector2(0.5f, 0.5f), new Vector2(0, fy), new Vector2(10, 10));
            var content = UIBuild.Node("content", r, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 1000));
            UIBuild.Button(UIBuild.Node("bt_on", content, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(300, 120)), Palette.ButtonPrimary);
            var off = UIBuild.Node("bt_off", content, new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(300, 120));
            UIBuild.Button(off, Palette.ButtonSecondary);
            off.SetActive(false);
            r.AddComponent<ProbeUI>();
        });
        return _game.world.Instantiate(t, Vector3.Zero).GetComponent<ProbeUI>()!;
    }

    /// <summary>
    /// Height is roof minus floor, as in 450 - (-150) = 600. With one mark missing, both height and
    /// roof position stay 0, even though the roof is at 600.
    /// </summary>
    [Theory]
    [InlineData(600f, -600f, 1200f, 600f)]
    [InlineData(450f, -150f, 600f, 450f)]
    [InlineData(600f, null, 0f, 0f)]
    public void Roof_and_floor_give_the_popup_height(float? roof, float? floor, float height, float roofY)
    {
        var ui = Make(roof, floor);
        Assert.Equal(height, ui.heightPopup);
        Assert.Equal(roofY, ui.roofAnchorPosY);
        Assert.Equal("content", ui.rectContent!.name);
    }

    [Fact]
    public void Popup_and_banner_share_the_screen_with_equal_margins()
    {
        // The expected values fit a gap of 10 between popup and banner: 2340 - 1200 - 150 - 10
        // leaves 980, so 490 above and below. The roof then lies at 1170 - 490 = 680, and 680 -
        // 600 gives 80. The banner's corner is at pixel (60, 1700), which divided by 480 / 160 = 3
        // gives 20 and, rounded, 567.
        var (x, y, contentY) = BaseUI.ComputeBannerLayout(1080, 2340, 480, 150, 960, 1200, 2340, 600);
        Assert.Equal((20, 567), (x, y));
        // Single precision: 490 / 2340 * 2340 is not exactly 490.
        Assert.Equal(80f, contentY, 0.001f);
    }

    [Fact]
    public void Without_a_loaded_banner_the_content_returns_to_the_middle()
    {
        var ui = Make(600f, -600f);
        // Starts off centre, so that a call which did nothing would fail the test.
        ui.rectContent!.anchoredPosition = new Vector2(0, 300);
        ui.MoveUpContent();
        Assert.Equal(Vector2.Zero, ui.rectContent.anchoredPosition);
    }

    [Fact]
    public void Only_buttons_active_at_creation_click_with_a_sound()
    {
        var ui = Make(600f, -600f);
        var on = UIFind.Child<Button>(ui, "bt_on")!;
        var off = UIFind.Child<Button>(ui, "bt_off")!;
        // Switched on before the click, so the silence comes from the state at creation and not
        // from the button being inactive now.
        off.gameObject.SetActive(true);
        var requests = _game.hub.audioMgr.requests;

        var before = requests.Count;
        off.Click();
        Assert.Equal(before, requests.Count);

        on.Click();
        Assert.Equal([("AudioSources/Sounds/button_tick", true)], requests.Skip(before));
    }
}
