/*
 * Identifies one pending delay by the id Clock.Delay issued, for Clock.Cancel.
 */
namespace Plankora.Engine;

public readonly record struct DelayHandle(long id);
