/*
 * Passes the destroyed block's type to subscribers as a plain int.
 */
namespace Plankora;

public delegate void OnDestroyBlock(int blockType);
