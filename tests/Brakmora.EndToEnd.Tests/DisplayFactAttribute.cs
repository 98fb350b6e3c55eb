namespace Brakmora.EndToEnd.Tests;

/// <summary>
/// A test that opens a window in the test process itself, so it needs DISPLAY (xvfb-run cannot
/// help from inside). Skipped without one on a developer's machine; in CI (CI=true) it runs.
/// </summary>
internal sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (Display.HasDisplay || Environment.GetEnvironmentVariable("CI") == "true")
            return;
        Skip = "needs a display in the test process: set DISPLAY";
    }
}
