using Plankora.Engine;

namespace Plankora;

/// <summary>Marks the second look of a currency effect; it has no behaviour of its own.</summary>
public sealed class EffectCurrencyType2 : Component
{
}
