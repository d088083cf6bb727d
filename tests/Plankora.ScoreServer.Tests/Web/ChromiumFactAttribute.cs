namespace Plankora.ScoreServer.Tests.Web;

/// <summary>A test that opens pages in a real browser: skipped, saying what is missing, where chromium is not installed.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (Chromium.path is null) Skip = Chromium.Missing;
    }
}
