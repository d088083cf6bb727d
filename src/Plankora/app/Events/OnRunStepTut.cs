/*
 * The transform may be null, so handlers must cope without one.
 */
namespace Plankora;

public delegate void OnRunStepTut(Plankora.Engine.Transform? trStep);
