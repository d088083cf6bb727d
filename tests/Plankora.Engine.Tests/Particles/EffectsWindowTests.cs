/*
 * Renders two trails and one particle in a real window, then checks single pixels of a captured
 * frame. Script moves each comet by frame count, so positions at the capture are known exactly,
 * and the first comet's script takes the picture. The image is kept past the disposal of the world
 * and the platform, and the colours are read from its RGBA bytes.
 */
using System.Numerics;

namespace Plankora.Engine.Tests;

/// <summary>Trails and particles drawn by the real renderer.</summary>
[Collection(SerialCollection.Name)]
public sealed class EffectsWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "plankora-fxwindow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Moves its object one step per frame (whatever the frame time) and takes the frame at <see cref="shotAt"/>.</summary>
    private sealed class Script : Component
    {
        /// <summary>
        /// Frames count from 1, so a script left at 0 never takes a picture.
        /// </summary>
        public int shotAt;
        public FrameImage? shot;
        public float start = -4f, step = 0.5f;
        private int _frame;

        protected override void Update()
        {
            _frame++;
            transform.position = new Vector3(start + _frame * step, transform.position.Y, 0f);
            if (_frame != shotAt) return;
            // The picture comes through the callback later, so shot is still null when this Update
            // returns.
            world.CaptureNextFrame(image => shot = image);
        }
    }

    [DisplayFact]
    public void A_trail_going_either_way_and_a_burst_show_in_the_window()
    {
        FrameImage? image;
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
                // Far longer than the 14 frames of the run, so no part of the ribbon fades out
                // before the capture.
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
            script.shotAt = 12;
            // One going the other way: its pieces turn the other way round on screen.
            Comet(3f, 4f, -0.5f);
            var burst = new GameObject("burst", world);
            burst.transform.position = new Vector3(0f, -3f, 0f);
            var ps = burst.AddComponent<ParticleSystem>();
            ps.bursts = [new Burst(0f, 1)];
            // With no speed and a long life the single particle stays on the burst's own position,
            // where its pixel is looked up.
            ps.startSpeed = 0f;
            ps.startSize = 1f;
            ps.startLifetime = 100f;
            ps.colorOverLife = ColorRamp.Between(new Color(0f, 1f, 0f, 1f), new Color(0f, 1f, 0f, 1f));
            // Two frames more than the capture at frame 12 needs.
            GameHost.Run(platform, world, maxFrames: 14);
            image = script.shot;
        }
        Assert.NotNull(image);
        byte R(int x, int y) => image.Rgba[(y * image.Width + x) * 4];
        byte G(int x, int y) => image.Rgba[(y * image.Width + x) * 4 + 1];
        {
            // World x -4..2 at y 0 is the ribbon; ppu = 600 / 10 = 60, so x -1 is pixel 90 and y 0 is row 300.
            Assert.True(R(90, 300) > 200, "no trail where the comet passed");
            // The ribbon is 0.6 units wide, 18 pixels to each side of row 300, so it covers rows
            // 282 to 318 and row 280 lies just outside.
            Assert.True(R(90, 280) < 40, "the trail is wider than asked");
            // At frame 12 the comet is at -4 + 12 * 0.5 = 2, which is pixel 150 + 2 * 60 = 270,
            // the very end of the ribbon.
            Assert.True(R(270, 300) < 40, "the trail runs ahead of the comet");
            // The second comet has gone from x 4 to -2 at y 3: pixel 210 is x 1, already passed,
            // and row 120 is 300 - 3 * 60.
            Assert.True(R(210, 120) > 200, "no trail behind the comet going left");
            Assert.True(G(150, 480) > 200, "no particle at the burst");
        }
    }
}
