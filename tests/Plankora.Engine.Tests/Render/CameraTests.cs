/*
 * Checks the camera's mapping between world and screen on a TestWorld of default size, whose
 * numbers imply a screen of 1080 by 2340. A fresh TestWorld is made for each case and disposed
 * after it, and the camera created in it is also expected to become Camera.main.
 */
using System.Numerics;

namespace Plankora.Engine.Tests;

public sealed class CameraTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(0f, 0f, 5f, 1.5f, -2f)]
    [InlineData(2f, -3f, 5f, 0f, 0f)]
    [InlineData(-4f, 1f, 8.5f, 3.25f, 7f)]
    public void World_to_screen_and_back_is_the_same_point(float cx, float cy, float size, float x, float y)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(cx, cy, -10);
        cam.orthographicSize = size;
        var p = new Vector3(x, y, 0);

        var back = cam.ScreenToWorld(cam.WorldToScreen(p));

        Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        Assert.Same(cam, Camera.main);
    }

    [Fact]
    public void Camera_centre_is_the_screen_centre_and_its_size_reaches_the_top_edge()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(2, -3, -10);
        cam.orthographicSize = 5f;

        var centre = cam.WorldToScreen(new Vector3(2, -3, 0));
        // The camera sits at y -3 with a size of 5, so the top edge is at world y 2 and screen y
        // 0. The full height spans 10 units, which gives 234 pixels per unit.
        var top = cam.WorldToScreen(new Vector3(2, 2, 0));

        Assert.Equal(new Vector2(540, 1170), centre);
        Assert.Equal(0f, top.Y, 0.01f);
        Assert.Equal(2340f / 10f, cam.PixelsPerUnit);
    }
}
