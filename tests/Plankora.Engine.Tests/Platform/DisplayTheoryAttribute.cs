namespace Plankora.Engine.Tests;

/// <summary>A table of cases that needs a real window; skipped with the reason when no display is named.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!RaylibPlatform.HasDisplay()) Skip = "needs a display (DISPLAY); run under Xvfb";
    }
}
