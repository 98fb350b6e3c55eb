using Brakmora.Engine;
using Brakmora.Engine.Rendering;

namespace Brakmora.Templates;

/// <summary>
/// The look of every car the game ships, by template name: the seven garage cars (the
/// "_fbx_path" names of "Text/Cars") and the five computer cars. No two look alike.
/// </summary>
public static class CarCatalogue
{
    /// <summary>The computer cars' template names, as the computer drivers draw them.</summary>
    public static readonly IReadOnlyList<string> ComputerCars = ["ai_car_one", "ai_car_two", "ai_car_four", "ai_car_seven", "ai_car_eight"];

    private static readonly Dictionary<string, CarStyle> s_Styles = new(StringComparer.Ordinal)
    {
        // A stubby, upright buggy in sand and brown: the starter.
        ["car_dusthopper"] = new CarStyle
        {
            Body = new Color(0.84f, 0.68f, 0.42f), Accent = new Color(0.45f, 0.28f, 0.14f), Cabin = new Color(0.3f, 0.24f, 0.18f),
            Length = 1.7f, Width = 1.1f, BodyHeight = 0.38f, CabinBack = 0.05f, CabinLength = 0.6f,
            WheelRadius = 0.34f, WheelWidth = 0.3f, FrontTrack = 1.1f, RearTrack = 1.15f, Spoiler = false, SideStripes = false,
        },
        // A small silver bubble-top with a red stripe.
        ["car_tincomet"] = new CarStyle
        {
            Body = new Color(0.72f, 0.75f, 0.78f), Accent = new Color(0.85f, 0.15f, 0.15f), Cabin = new Color(0.25f, 0.45f, 0.6f),
            Length = 1.75f, Width = 0.98f, BodyHeight = 0.3f, CabinBack = 0.1f, CabinLength = 0.5f,
            WheelRadius = 0.28f, FrontTrack = 0.95f, RearTrack = 1.0f, Spoiler = false, Bubble = true,
        },
        // A long, high rally wagon in forest green.
        ["car_ridgerunner"] = new CarStyle
        {
            Body = new Color(0.16f, 0.45f, 0.22f), Accent = new Color(0.95f, 0.95f, 0.9f), Cabin = new Color(0.12f, 0.16f, 0.14f),
            Length = 2.05f, Width = 1.08f, BodyHeight = 0.36f, CabinBack = 0.14f, CabinLength = 0.62f,
            WheelRadius = 0.33f, WheelWidth = 0.28f, FrontTrack = 1.06f, RearTrack = 1.1f, Spoiler = true, SideStripes = true,
        },
        // A narrow electric-lime needle with an open bubble cockpit.
        ["car_voltmantis"] = new CarStyle
        {
            Body = new Color(0.6f, 0.9f, 0.15f), Accent = new Color(0.1f, 0.1f, 0.12f), Cabin = new Color(0.2f, 0.85f, 0.9f),
            Length = 2.1f, Width = 0.9f, BodyHeight = 0.26f, CabinBack = 0.02f, CabinLength = 0.45f,
            WheelRadius = 0.27f, WheelWidth = 0.24f, FrontTrack = 0.92f, RearTrack = 1.12f, Spoiler = true, Bubble = true,
        },
        // A wide, low crimson muscle car.
        ["car_crimsonvandal"] = new CarStyle
        {
            Body = new Color(0.62f, 0.05f, 0.1f), Accent = new Color(0.1f, 0.1f, 0.1f), Cabin = new Color(0.08f, 0.08f, 0.1f),
            Length = 2.15f, Width = 1.18f, BodyHeight = 0.3f, CabinBack = 0.18f, CabinLength = 0.5f,
            WheelRadius = 0.31f, WheelWidth = 0.32f, FrontTrack = 1.12f, RearTrack = 1.2f, Spoiler = false, SideStripes = true,
        },
        // A bulky navy grand tourer with gold trim and a big wing.
        ["car_skylinebrute"] = new CarStyle
        {
            Body = new Color(0.1f, 0.16f, 0.42f), Accent = new Color(0.92f, 0.74f, 0.22f), Cabin = new Color(0.55f, 0.7f, 0.85f),
            Length = 2.25f, Width = 1.15f, BodyHeight = 0.34f, CabinBack = 0.12f, CabinLength = 0.58f,
            WheelRadius = 0.32f, WheelWidth = 0.3f, FrontTrack = 1.1f, RearTrack = 1.16f, Spoiler = true, SideStripes = false,
        },
        // The flagship: a long, flat white-and-violet dart.
        ["car_aurorafang"] = new CarStyle
        {
            Body = new Color(0.94f, 0.94f, 0.98f), Accent = new Color(0.55f, 0.2f, 0.85f), Cabin = new Color(0.15f, 0.1f, 0.3f),
            Length = 2.3f, Width = 1.1f, BodyHeight = 0.24f, CabinBack = 0.08f, CabinLength = 0.48f,
            WheelRadius = 0.29f, WheelWidth = 0.3f, FrontTrack = 1.04f, RearTrack = 1.18f, Spoiler = true, SideStripes = true,
        },
        // The computer cars: bright racing liveries, each with its own shape.
        ["ai_car_one"] = new CarStyle
        {
            Body = new Color(0.98f, 0.55f, 0.1f), Accent = new Color(0.15f, 0.15f, 0.55f), Cabin = new Color(0.16f, 0.2f, 0.26f),
            Length = 1.85f, Width = 1.02f, BodyHeight = 0.32f, CabinBack = 0.1f, CabinLength = 0.55f,
            WheelRadius = 0.3f, Spoiler = true, SideStripes = true,
        },
        ["ai_car_two"] = new CarStyle
        {
            Body = new Color(0.1f, 0.6f, 0.85f), Accent = new Color(1f, 1f, 1f), Cabin = new Color(0.1f, 0.15f, 0.2f),
            Length = 1.95f, Width = 1.0f, BodyHeight = 0.28f, CabinBack = 0.0f, CabinLength = 0.5f,
            WheelRadius = 0.29f, Spoiler = false, SideStripes = true, Bubble = true,
        },
        ["ai_car_four"] = new CarStyle
        {
            Body = new Color(0.95f, 0.85f, 0.1f), Accent = new Color(0.1f, 0.1f, 0.1f), Cabin = new Color(0.2f, 0.2f, 0.22f),
            Length = 1.8f, Width = 1.12f, BodyHeight = 0.35f, CabinBack = 0.15f, CabinLength = 0.6f,
            WheelRadius = 0.32f, WheelWidth = 0.3f, FrontTrack = 1.08f, RearTrack = 1.12f, Spoiler = true, SideStripes = false,
        },
        ["ai_car_seven"] = new CarStyle
        {
            Body = new Color(0.9f, 0.3f, 0.6f), Accent = new Color(0.98f, 0.9f, 0.95f), Cabin = new Color(0.3f, 0.1f, 0.25f),
            Length = 2.0f, Width = 0.96f, BodyHeight = 0.27f, CabinBack = 0.06f, CabinLength = 0.46f,
            WheelRadius = 0.28f, FrontTrack = 0.94f, RearTrack = 1.08f, Spoiler = true, SideStripes = true,
        },
        ["ai_car_eight"] = new CarStyle
        {
            Body = new Color(0.2f, 0.22f, 0.24f), Accent = new Color(0.2f, 0.95f, 0.5f), Cabin = new Color(0.05f, 0.3f, 0.15f),
            Length = 2.1f, Width = 1.14f, BodyHeight = 0.31f, CabinBack = 0.16f, CabinLength = 0.54f,
            WheelRadius = 0.31f, WheelWidth = 0.3f, FrontTrack = 1.1f, RearTrack = 1.18f, Spoiler = false, SideStripes = true,
        },
    };

    /// <summary>Every car that has a look, by template name.</summary>
    public static IReadOnlyDictionary<string, CarStyle> Styles => s_Styles;

    /// <summary>The look of the car whose template is named <paramref name="carName"/>.</summary>
    /// <exception cref="ContentException">The game has no look for that car.</exception>
    public static CarStyle StyleOf(string carName) =>
        s_Styles.TryGetValue(carName, out var style)
            ? style
            : throw new ContentException($"no look for car \"{carName}\": every car of \"Text/Cars\" needs one in {nameof(CarCatalogue)}");
}
