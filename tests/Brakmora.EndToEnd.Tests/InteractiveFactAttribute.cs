namespace Brakmora.EndToEnd.Tests;

/// <summary>
/// A test that plays the game through real key presses and clicks (Xvfb and xdotool). Skipped on
/// a developer's machine without them; in CI (CI=true) it runs and fails loudly instead.
/// </summary>
internal sealed class InteractiveFactAttribute : FactAttribute
{
    public InteractiveFactAttribute()
    {
        if (InteractiveGame.Available || Environment.GetEnvironmentVariable("CI") == "true")
            return;
        Skip = "needs Xvfb and xdotool";
    }
}
