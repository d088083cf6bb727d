using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The boot scene: the main camera, the five UI layers, the loading cover and the hub. Templates are
/// registered first so the hub finds everything it asks for.
/// </summary>
public static class GameScene
{
    /// <summary>Half the visible height in world units; the board is laid out against it.</summary>
    public const float CameraHalfHeight = 10f;

    public static GameMgr Build(World world, GameContext context)
    {
        GameResources.Register(world.resources);

        var cam = new GameObject("Main Camera", world);
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = CameraHalfHeight;
        camera.backgroundColor = Palette.BackgroundBottom;
        cam.transform.localPosition = new Vector3(0, 0, -10);

        Canvas("CanvasHome", world, 10);
        Canvas("CanvasPopupHome", world, 20);
        Canvas("CanvasGameplay", world, 10);
        Canvas("CanvasPopupGameplay", world, 20);
        Canvas("CanvasPopupGeneral", world, 40);
        FocusRing.Build(world);
        var loading = Canvas("CanvasLoading", world, 50);
        LoadingCover.Build(loading);

        var hub = new GameObject("GameMgr", world);
        hub.AddComponent<DontDestroy>();
        var mgr = new GameMgr { context = context };
        hub.AddComponent(mgr);
        return mgr;
    }

    private static GameObject Canvas(string name, World world, int order)
    {
        var go = new GameObject(name, world);
        go.AddComponent<DontDestroy>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        canvas.referenceHeight = GameWindow.ReferenceHeight;
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }
}
