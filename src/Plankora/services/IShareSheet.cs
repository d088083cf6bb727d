namespace Plankora;

/// <summary>The system's way of handing files and a text to other programs; the game does not wait for any result.</summary>
public interface IShareSheet
{
    void Share(ShareRequest request);
}
