namespace Brakmora.Platform.Ads;

/// <summary>
/// The network's state of one placement: when it next has an ad, and the shows that count against
/// its caps. Times are real seconds since the application started.
/// </summary>
internal sealed class AdPlacement
{
    private const double Hour = 3600.0;

    private readonly Queue<double> m_ShowsThisHour = new();
    private int m_ShowsThisRun;

    public AdPlacement(AdPlacementRule rule, double now)
    {
        Rule = rule;
        ReadyAt = now + rule.LoadSeconds;
    }

    public AdPlacementRule Rule { get; }

    /// <summary>When the placement has an ad; never while one of its ads is on screen.</summary>
    public double ReadyAt { get; private set; }

    /// <summary>What the loaded state was at the last look, so that a change can be reported once.</summary>
    public bool WasLoaded { get; set; }

    public bool IsLoaded(double now) => Rule.Available && now >= ReadyAt;

    public bool IsCapped(double now)
    {
        while (m_ShowsThisHour.Count > 0 && now - m_ShowsThisHour.Peek() >= Hour)
            m_ShowsThisHour.Dequeue();
        return (Rule.CapPerRun > 0 && m_ShowsThisRun >= Rule.CapPerRun)
            || (Rule.CapPerHour > 0 && m_ShowsThisHour.Count >= Rule.CapPerHour);
    }

    /// <summary>Why an ad of this placement (asked for as <paramref name="name"/>) cannot be shown now, or null when it can.</summary>
    public AdError? Refusal(string name, double now)
    {
        if (!Rule.Available)
            return new AdError(AdError.NoFill, $"placement \"{name}\" has no ads");
        if (IsCapped(now))
            return new AdError(AdError.Capped, $"placement \"{name}\" is capped");
        if (!IsLoaded(now))
            return new AdError(AdError.NotLoaded, $"placement \"{name}\" has no ad loaded yet");
        return null;
    }

    /// <summary>An ad of the placement went on screen: it counts against the caps, and the next one loads after it closes.</summary>
    public void Shown(double now)
    {
        m_ShowsThisRun++;
        m_ShowsThisHour.Enqueue(now);
        ReadyAt = double.PositiveInfinity;
    }

    public void Closed(double now) => ReadyAt = now + Rule.LoadSeconds;
}
