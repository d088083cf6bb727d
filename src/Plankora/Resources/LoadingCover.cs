using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>The cover shown while the game starts: the title over the background, with a soft pulse.</summary>
public sealed class LoadingCover : Component
{
    private Text? _dots;
    private GameObject? _mark;

    public static void Build(GameObject canvas)
    {
        var cover = UIBuild.Stretch("firstLoading", canvas);
        UIBuild.Image(cover, Color.white, Art.Background, raycast: true);

        var mark = UIBuild.Node("mark", cover, new Vector2(0.5f, 0.5f), new Vector2(0, 330), new Vector2(330, 330));
        // Four jewels in a square: the game's mark.
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -80f : 80f;
            var y = i < 2 ? 80f : -80f;
            var b = UIBuild.Node($"jewel_{i}", mark, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(150, 150));
            UIBuild.Image(b, i == 3 ? Palette.StoneLight : Color.white, i == 3 ? Art.BlockStone : Art.Block);
        }

        var title = UIBuild.Node("title", cover, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1000, 220));
        UIBuild.Text(title, "Plankora", 190f, Palette.TextWhite);
        var tag = UIBuild.Node("tagline", cover, new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(900, 80));
        UIBuild.Text(tag, "fill a line, clear the board", 54f, Palette.TextMuted);
        var dots = UIBuild.Node("dots", cover, new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(600, 80));
        UIBuild.Text(dots, "", 64f, Palette.TextMuted);

        var c = cover.AddComponent<LoadingCover>();
        c._dots = dots.GetComponent<Text>();
        c._mark = mark;
    }

    private static readonly string[] DotFrames = { "loading", "loading .", "loading . .", "loading . . ." };

    private bool _hidden;

    /// <summary>Something full-screen now covers the cover (the start-up ad): the pulse stops so a still screen can rest.</summary>
    public void Covered() => _hidden = true;

    // The title pulses for as long as the cover is seen.
    protected override bool isAnimating => !_hidden;

    protected override void OnEnable() => _hidden = false;

    protected override void Update()
    {
        if (_hidden) return;
        var t = world.clock.unscaledTime;
        if (_dots is not null) _dots.text = DotFrames[(int)(t * 3) % DotFrames.Length];
        if (_mark is not null)
        {
            var s = 1f + 0.04f * MathF.Sin((float)t * 3f);
            _mark.transform.localScale = new Vector3(s, s, 1);
        }
    }
}
