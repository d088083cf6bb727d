namespace Plankora;

/// <summary>The standard banner sizes the game asks for.</summary>
public enum AdSize
{
    /// <summary>As wide as the screen, its height chosen by the network for the current orientation.</summary>
    AnchoredAdaptiveFullWidth,

    /// <summary>300 x 250 density-independent units.</summary>
    MediumRectangle,
}
