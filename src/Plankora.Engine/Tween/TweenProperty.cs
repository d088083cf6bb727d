namespace Plankora.Engine;

/// <summary>
/// What a tween drives on its target. A new tween replaces the running ones on the same target whose properties
/// overlap its own: a move replaces a move along x, a scale leaves a move alone.
/// </summary>
[Flags]
public enum TweenProperty
{
    None = 0,
    PositionX = 1,
    PositionY = 2,
    Position = PositionX | PositionY,
    Scale = 4,
    Rotation = 8,
    Color = 16,
    Fill = 32,
    /// <summary>The one value a float tween drives on its target.</summary>
    Value = 64,
    All = Position | Scale | Rotation | Color | Fill | Value,
}
