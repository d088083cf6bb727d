/*
 * Carries no amount, so a handler must read the gold elsewhere.
 */
namespace Plankora;

public delegate void OnGoldChange();
