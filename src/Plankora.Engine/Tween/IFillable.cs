namespace Plankora.Engine;

/// <summary>Something with a 0..1 fill that tweens can animate.</summary>
public interface IFillable
{
    float fillAmount { get; set; }
}
