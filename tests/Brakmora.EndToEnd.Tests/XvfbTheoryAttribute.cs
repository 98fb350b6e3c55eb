namespace Brakmora.EndToEnd.Tests;

/// <summary>
/// A table of cases that each start an X server of their own (Xvfb). Without Xvfb it is skipped
/// on a developer's machine, but in CI (CI=true) it runs and fails loudly instead.
/// </summary>
internal sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (Display.Xvfb != null || Environment.GetEnvironmentVariable("CI") == "true")
            return;
        Skip = "needs Xvfb";
    }
}
