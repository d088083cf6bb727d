using Plankora.Engine;

namespace Plankora;

/// <summary>Remembers the colours its object's drawables had when it was made, so effects can tint and restore them.</summary>
public sealed class ObjectComponent : Component
{
    public Color[] MatDefaultColor = [];

    protected override void Awake()
    {
        var drawables = new List<WorldDrawable>();
        gameObject.GetComponents(drawables);
        MatDefaultColor = new Color[drawables.Count];
        for (var i = 0; i < drawables.Count; i++) MatDefaultColor[i] = drawables[i].color;
    }
}
