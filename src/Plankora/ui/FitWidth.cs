using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>Shrinks its object (about its pivot) when the parent is narrower than the layout was drawn for.</summary>
public sealed class FitWidth : Component
{
    public float designWidth = 1000f;
    public float margin = 40f;

    // Follows the parent's size, which only a resize changes.
    protected override bool isAnimating => false;

    protected override void Update()
    {
        var parent = transform.parent?.gameObject.GetComponent<RectTransform>();
        if (parent is null || parent.rect.width <= 0f) return;
        var k = Math.Min(1f, (parent.rect.width - margin) / designWidth);
        if (transform.localScale.X != k) transform.localScale = new Vector3(k, k, 1f);
    }
}
