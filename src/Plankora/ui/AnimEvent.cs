/*
 * Pairs a callback with its time in a clip.
 */
using Plankora.Engine;

namespace Plankora;

public readonly record struct AnimEvent(float time, Action callback);
