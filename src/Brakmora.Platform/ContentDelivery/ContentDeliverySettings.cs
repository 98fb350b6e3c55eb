namespace Brakmora.Platform.ContentDelivery;

/// <summary>How patiently content is fetched from a content base.</summary>
public sealed record ContentDeliverySettings
{
    /// <summary>Longest wait for a connection to a server.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Longest wait for the next bytes of an answer; a slow but moving download goes on.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Longest the initialisation waits for the catalogue and the boot content; past it the game goes on.</summary>
    public TimeSpan BootDeadline { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Longest a level the game ships waits for its download before it is raced from the shipped
    /// copy; the download goes on and serves the next race.
    /// </summary>
    public TimeSpan ShippedSceneWait { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Tries per file before it counts as failed.</summary>
    public int Attempts { get; init; } = 3;

    /// <summary>Wait before the second try; it doubles for each further one.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromMilliseconds(500);
}
