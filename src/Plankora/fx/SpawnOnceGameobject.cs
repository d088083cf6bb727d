using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>Creates its templates once per run: the first of these components to start does it, later ones create nothing.</summary>
public sealed class SpawnOnceGameobject : Component
{
    public List<Template> prefabs = new();

    /// <summary>Shared by every instance; a new world starts it over.</summary>
    public static bool isSpawned { get; private set; }

    static SpawnOnceGameobject() => World.Created += _ => isSpawned = false;

    protected override void Start()
    {
        if (isSpawned) return;
        isSpawned = true;
        foreach (var prefab in prefabs) world.Instantiate(prefab, Vector3.Zero);
    }
}
