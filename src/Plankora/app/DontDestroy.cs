using Plankora.Engine;

namespace Plankora;

/// <summary>Marks its object to outlive scene changes when it is first created.</summary>
public sealed class DontDestroy : Component
{
    protected override void Awake() => gameObject.dontDestroyOnLoad = true;
}
