namespace Brakmora.EndToEnd.Tests;

/// <summary>
/// A test that needs a real window. Without a display (and without Xvfb to make one) it is
/// skipped on a developer's machine, but in CI (CI=true) it runs and fails loudly instead.
/// </summary>
internal sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.Available || Environment.GetEnvironmentVariable("CI") == "true")
            return;
        Skip = "needs a display: set DISPLAY or install Xvfb";
    }
}
