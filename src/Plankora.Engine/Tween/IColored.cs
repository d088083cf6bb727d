namespace Plankora.Engine;

/// <summary>Something with a colour that tweens can fade.</summary>
public interface IColored
{
    Color color { get; set; }
}
