using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>Creates its templates once per run: the first of these components to start does it, later ones create nothing.</summary>
public sealed class SpawnOnceGameobject : Component
{
    public List<Template> prefabs = new();

    /// <summary>Shared by every instance in the world this thread runs; each world does it once.</summary>
    public static bool isSpawned => World.Current?.GetLocal<Spawned>() is not null;

    private sealed class Spawned;

    protected override void Start()
    {
        if (world.GetLocal<Spawned>() is not null) return;
        world.SetLocal(new Spawned());
        foreach (var prefab in prefabs) world.Instantiate(prefab, Vector3.Zero);
    }
}
