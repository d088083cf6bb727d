using Plankora.Engine;

namespace Plankora;

/// <summary>One board tile under the blocks. The board keeps which cell it stands on; the tile itself does nothing.</summary>
public sealed class TileBackgroundController : Component
{
    public const string TagTileBg = "TileBg";
}
