namespace Brakmora.EndToEnd.Tests;

/// <summary>
/// A test that starts an X server of its own (Xvfb) and types into the game with xdotool. Without
/// them it is skipped on a developer's machine, but in CI (CI=true) it runs and fails loudly instead.
/// </summary>
internal sealed class PrivateDisplayFactAttribute : FactAttribute
{
    public PrivateDisplayFactAttribute()
    {
        if ((Display.Xvfb != null && Display.Find("xdotool") != null) || Environment.GetEnvironmentVariable("CI") == "true")
            return;
        Skip = "needs Xvfb and xdotool";
    }
}
