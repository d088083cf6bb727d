/*
 * Carries no count, so a handler must read the hints elsewhere.
 */
namespace Plankora;

public delegate void OnHintChange();
