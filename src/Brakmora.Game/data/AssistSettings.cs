using System.Text.Json.Serialization;

namespace Brakmora.Data;

/// <summary>
/// The driving assists a player has switched on, the "assists" block of "/desktop.json". A new
/// player starts with <see cref="ForNewPlayer"/>; a file keeps what it says, and one without the
/// block (a player from before the assists) has them all off. Read leniently
/// (<see cref="AssistSettingsConverter"/>): a value that is not true or false leaves its assist
/// off with a warning, and the rest of the file still counts.
/// </summary>
[JsonConverter(typeof(AssistSettingsConverter))]
public class AssistSettings
{
    /// <summary>A new player's assists: the steering assist on, so that the first races end at the finish and not against a wall.</summary>
    public static AssistSettings ForNewPlayer() => new() { steering = true };

    /// <summary>Full throttle whenever the player neither brakes nor reverses.</summary>
    public bool autoAccelerate;

    /// <summary>Eases the car back towards the road's centre line near its edges.</summary>
    public bool steering;

    /// <summary>Lifts off or brakes before corners too sharp for the car's speed.</summary>
    public bool brake;
}
