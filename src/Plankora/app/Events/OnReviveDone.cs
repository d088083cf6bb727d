/*
 * Tells subscribers which ReviveType was completed, as given to RaiseReviveDone.
 */
namespace Plankora;

public delegate void OnReviveDone(ReviveType _type);
