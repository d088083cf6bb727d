using System.Numerics;
using Rl = Raylib_cs.Raylib;

namespace Plankora.Engine.Tests;

/// <summary>Trails and particles drawn by the real renderer, and a frame asked for mid-run written once fully drawn.</summary>
[Collection("Window")]
public sealed class EffectsWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "plankora-fxwindow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Moves its object one step right per frame (whatever the frame time) and asks for the frame at <see cref="shotAt"/>.</summary>
    private sealed class Script : Component
    {
        public string shot = "";
        public int shotAt;
        public bool seenAtEndOfFrame;
        public float start = -4f, step = 0.5f;
        private int _frame;

        protected override void Update()
        {
            _frame++;
            transform.position = new Vector3(start + _frame * step, transform.position.Y, 0f);
            if (_frame != shotAt) return;
            world.RequestScreenshot(shot);
            world.RunAtEndOfFrame(() => seenAtEndOfFrame = File.Exists(shot));
        }
    }

    [DisplayFact]
    public void A_trail_and_a_burst_show_in_the_window_and_the_asked_frame_is_ready_by_the_end_of_that_frame()
    {
        var shot = Path.Combine(_dir, "fx.png");
        using (var platform = new RaylibPlatform(new RaylibWindowOptions { Title = "fx test", Width = 300, Height = 600 }))
        using (var world = new World(platform, 2))
        {
            var cam = new GameObject("camera", world).AddComponent<Camera>();
            cam.backgroundColor = Color.black;
            Script Comet(float y, float start, float step)
            {
                var comet = new GameObject("comet", world);
                comet.transform.position = new Vector3(start, y, 0f);
                var trail = comet.AddComponent<TrailRenderer>();
                trail.time = 10f;
                trail.startWidth = trail.endWidth = 0.6f;
                trail.startColor = trail.endColor = new Color(1f, 0f, 0f, 1f);
                trail.minVertexDistance = 0.01f;
                var s = comet.AddComponent<Script>();
                s.start = start;
                s.step = step;
                return s;
            }
            var script = Comet(0f, -4f, 0.5f);
            script.shot = shot;
            script.shotAt = 12;
            // One going the other way: its pieces turn the other way round on screen.
            Comet(3f, 4f, -0.5f);
            var burst = new GameObject("burst", world);
            burst.transform.position = new Vector3(0f, -3f, 0f);
            var ps = burst.AddComponent<ParticleSystem>();
            ps.bursts = [new Burst(0f, 1)];
            ps.startSpeed = 0f;
            ps.startSize = 1f;
            ps.startLifetime = 100f;
            ps.colorOverLife = ColorRamp.Between(new Color(0f, 1f, 0f, 1f), new Color(0f, 1f, 0f, 1f));
            GameHost.Run(platform, world, maxFrames: 14);
            Assert.True(script.seenAtEndOfFrame, "the asked frame was not written before the end-of-frame work ran");
        }

        var image = Rl.LoadImage(shot);
        try
        {
            // World x -4..2 at y 0 is the ribbon; ppu = 600 / 10 = 60, so x -1 is pixel 90 and y 0 is row 300.
            Assert.True(Rl.GetImageColor(image, 90, 300).R > 200, "no trail where the comet passed");
            Assert.True(Rl.GetImageColor(image, 90, 280).R < 40, "the trail is wider than asked");
            Assert.True(Rl.GetImageColor(image, 270, 300).R < 40, "the trail runs ahead of the comet");
            Assert.True(Rl.GetImageColor(image, 210, 120).R > 200, "no trail behind the comet going left");
            Assert.True(Rl.GetImageColor(image, 150, 480).G > 200, "no particle at the burst");
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
