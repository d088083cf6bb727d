namespace Plankora;

/// <summary>What one hit of the clearing did to a cell.</summary>
public enum ClearEventKind
{
    /// <summary>The block is gone.</summary>
    Destroyed = 0,

    /// <summary>The block's last object broke (ice or a cobweb comes off); the block stays.</summary>
    ObjectBroken = 1,
}
