/*
 * Carries no amount, so a handler must read the gems elsewhere.
 */
namespace Plankora;

public delegate void OnGemChange();
