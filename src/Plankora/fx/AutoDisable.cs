namespace Plankora;

/// <summary>Deactivates its object a while after each activation (it stays out of the pool), on game or real time.</summary>
public sealed class AutoDisable : ActivationDelay
{
    protected override void OnDelayOver() => gameObject.SetActive(false);
}
