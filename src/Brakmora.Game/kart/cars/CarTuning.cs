using System.Text.Json;
using Brakmora.Data;
using KartGame.KartSystems;

namespace Brakmora.Templates;

/// <summary>
/// The base stats of each car, shipped as "Cars/" + the car's template name: a JSON object with
/// all eleven <see cref="KartStats"/> fields, each a finite number, none negative, the top speed
/// above zero.
/// </summary>
public static class CarTuning
{
    public const string Folder = "Cars/";

    /// <summary>The base stats of the car whose template is named <paramref name="carName"/>.</summary>
    /// <exception cref="Brakmora.Engine.ContentException">The file is missing, or damaged: not such an object, a field missing or out of range.</exception>
    public static KartStats Load(string carName) => ShippedText.Read(Folder + carName, Parse);

    private static KartStats Parse(string text)
    {
        var file = JsonHelper.getJson<StatsFile>(text);
        var stats = new KartStats
        {
            acceleration = Field(file.acceleration, nameof(KartStats.acceleration)),
            braking = Field(file.braking, nameof(KartStats.braking)),
            coastingDrag = Field(file.coastingDrag, nameof(KartStats.coastingDrag)),
            gravity = Field(file.gravity, nameof(KartStats.gravity)),
            grip = Field(file.grip, nameof(KartStats.grip)),
            hopHeight = Field(file.hopHeight, nameof(KartStats.hopHeight)),
            reverseAcceleration = Field(file.reverseAcceleration, nameof(KartStats.reverseAcceleration)),
            reverseSpeed = Field(file.reverseSpeed, nameof(KartStats.reverseSpeed)),
            topSpeed = Field(file.topSpeed, nameof(KartStats.topSpeed)),
            turnSpeed = Field(file.turnSpeed, nameof(KartStats.turnSpeed)),
            weight = Field(file.weight, nameof(KartStats.weight)),
        };
        if (stats.topSpeed <= 0f)
            throw new JsonException($"\"{nameof(KartStats.topSpeed)}\" must be above zero, found {stats.topSpeed}");
        return stats;
    }

    private static float Field(float? value, string name)
    {
        if (value is not { } v)
            throw new JsonException($"\"{name}\" is missing");
        if (!float.IsFinite(v) || v < 0f)
            throw new JsonException($"\"{name}\" must be a finite number not below zero, found {v}");
        return v;
    }

    /// <summary>The file's form: every field nullable, so that a missing one is told from a zero.</summary>
    internal sealed class StatsFile
    {
        public float? acceleration { get; init; }
        public float? braking { get; init; }
        public float? coastingDrag { get; init; }
        public float? gravity { get; init; }
        public float? grip { get; init; }
        public float? hopHeight { get; init; }
        public float? reverseAcceleration { get; init; }
        public float? reverseSpeed { get; init; }
        public float? topSpeed { get; init; }
        public float? turnSpeed { get; init; }
        public float? weight { get; init; }
    }
}
