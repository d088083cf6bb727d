using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>Scales a square drawn at <see cref="designSize"/> to fill the shorter side of its parent.</summary>
public sealed class FitSquare : Component
{
    public float designSize = 250f;

    protected override void Update()
    {
        var parent = transform.parent?.gameObject.GetComponent<RectTransform>();
        if (parent is null || parent.rect.width <= 0f || designSize <= 0f) return;
        var k = Math.Min(parent.rect.width, parent.rect.height) / designSize;
        if (transform.localScale.X != k) transform.localScale = new Vector3(k, k, 1f);
    }
}
