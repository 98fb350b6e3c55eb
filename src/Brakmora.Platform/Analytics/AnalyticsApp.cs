namespace Brakmora.Platform.Analytics;

/// <summary>The analytics service's default application object, handed out after a successful check.</summary>
public sealed class AnalyticsApp
{
    private AnalyticsApp()
    {
    }

    public static AnalyticsApp DefaultInstance { get; } = new();

    public string Name => "[DEFAULT]";
}
