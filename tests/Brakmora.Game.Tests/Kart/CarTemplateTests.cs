/*
 * Builds cars from their templates and holds them against the stats files, the garage list and the
 * style catalogue. The fixture registers the sounds and templates with a headless host running,
 * and the tests then go through TemplateLoader for whole cars or straight to CarTuning for the
 * numbers alone. AllCars feeds both the template theory and the look-alike check, so the two cover
 * the same names. Errors raised while a template is built are logged, not thrown, so tests read
 * them from the shared error log.
 */
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Engine.Physics;
using Brakmora.Engine.Rendering;
using Brakmora.Game.Tests.Loading;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Race;
using Brakmora.Templates;
using KartGame.KartSystems;
using SoundBank = Brakmora.UI.SoundBank;

namespace Brakmora.Game.Tests.Templates;

public sealed class CarTemplateTests : IDisposable
{
    /// <summary>
    /// Field initialisers run top to bottom before the constructor body, so the data directory
    /// exists before the host starts, and errors are already being captured when the templates are
    /// registered. xUnit makes a new instance for each case, so hosts and logs are not carried from
    /// one to the next.
    /// </summary>
    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new();
    private readonly LoggedErrors m_Errors = new();

    public CarTemplateTests()
    {
        SoundBank.Register();
        CarTemplates.Register();
    }

    public void Dispose()
    {
        // Disposal runs opposite to creation: the host goes while its data directory still exists.
        m_Errors.Dispose();
        m_Host.Dispose();
        m_Data.Dispose();
    }

    /// <summary>
    /// Called from the static AllCars, which xUnit evaluates without an instance of this class, so
    /// it must work without the fixture's host and registrations.
    /// </summary>
    private static CarModel[] ShippedCars() =>
        JsonHelper.getJsonArray<CarModel>(Resources.LoadRequired<TextAsset>("Text/Cars").Text);

    /// <summary>Every template name the game loads: the garage cars as shipped, then the computer cars.</summary>
    public static TheoryData<string, bool> AllCars()
    {
        // The flag is true for a player's car and selects which of the two sets of expectations
        // applies.
        var data = new TheoryData<string, bool>();
        foreach (var car in ShippedCars())
            data.Add(car._fbx_path!, true);
        foreach (var name in new[] { "ai_car_one", "ai_car_two", "ai_car_four", "ai_car_seven", "ai_car_eight" })
            data.Add(name, false);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void EveryCarTemplateBuildsADrivableCarWithWhatItsSupervisorLooksUp(string name, bool player)
    {
        // A template that cannot be built comes back as null, which is why the next check comes
        // before anything is looked up on the car.
        var car = TemplateLoader.Instantiate(CarTemplates.Root + name, parent: null);

        Assert.NotNull(car);
        Assert.Equal(player ? "car" : "ai_car", car.Name);
        Assert.Equal(player ? "Car" : "AI", car.Tag);
        Assert.NotNull(car.GetComponent<RigidBody>());
        Assert.NotNull(car.GetComponent<CapsuleCollider>());
        var kart = car.GetComponent<KartMovement>()!;
        // Equality by value is enough for the stats; the Same checks below demand the very
        // component that sits on this car.
        Assert.Equal(CarTuning.Load(name), kart.defaultStats);
        Assert.NotNull(kart.frontGroundRaycast);
        Assert.NotNull(kart.rearGroundRaycast);
        var animation = car.GetComponent<KartAnimation>()!;
        Assert.Same(kart, animation.kartMovement);
        Assert.All(new[] { animation.frontLeftWheel, animation.frontRightWheel, animation.rearLeftWheel, animation.rearRightWheel },
            wheel => Assert.NotNull(wheel.wheelTransform));
        Assert.NotNull(car.GetComponent<CarParam>());
        Assert.NotNull(car.GetComponent<KartDust>());
        Assert.Same(kart, car.GetComponent<EngineAudio>()!.kartInfo);
        Assert.True(car.GetComponent<AudioSource>()!.PlayOnEnable);

        // The boost trail: hidden, and flaming as soon as it is shown.
        var trail = car.Transform.Find("speed")!.SceneObject;
        Assert.False(trail.ActiveSelf);
        var flames = new List<ParticleSystem>();
        // The trail is inactive, so without includeInactive the search would pass over its flames.
        trail.GetComponentsInChildren(flames, includeInactive: true);
        Assert.NotEmpty(flames);
        Assert.All(flames, flame =>
        {
            Assert.True(flame.IsEmitting && flame.EmissionRate > 0f);
            // For unit vectors a dot product of -0.9 allows about 26 degrees off straight
            // backwards.
            Assert.True(Vec3f.Dot(flame.Transform.Forward, car.Transform.Forward) < -0.9f, "flames blow backwards");
        });

        // The two kinds of car keep their boost status on different components, and each must
        // carry its own kind and not the other.
        var boost = player ? car.GetComponent<CarUI>()!.status : car.GetComponent<AIUI>()!.status;
        Assert.True(boost.modifiers.acceleration > 1f);
        Assert.Equal(player, car.GetComponent<CarUI>() != null);
        Assert.Equal(!player, car.GetComponent<AIUI>() != null);
        // Looked up by exact name, so the spelling must match the one the template gives the
        // child.
        var camera = car.Transform.Find("follow_camare");
        Assert.Equal(player, camera != null);
        if (player)
        {
            Assert.True(camera!.SceneObject.ActiveSelf);
            Assert.NotNull(camera.SceneObject.GetComponent<Camera>());
            Assert.Same(car.Transform, camera.SceneObject.GetComponent<FollowCamera>()!.target);
            foreach (var audio in new[] { "boostAudio", "stopAudio", "runAudio", "brakeAudio", "collisionAudio" })
                Assert.NotNull(car.Transform.Find("audios/" + audio)?.SceneObject.GetComponent<AudioSource>());
            // Same compares references, so this relies on Resources handing out one clip instance
            // per path.
            Assert.Same(Resources.Load<AudioClip>("Audios/boost"), Source(car, "boostAudio").Clip);
            Assert.Same(Resources.Load<AudioClip>("Audios/down"), Source(car, "stopAudio").Clip);
            Assert.Same(Resources.Load<AudioClip>("Audios/up"), Source(car, "runAudio").Clip);
            Assert.True(Source(car, "stopAudio").Loop && Source(car, "runAudio").Loop);
        }

        // The parts find each other when the car comes to life.
        m_Host.Step(5);
        // Five frames let the components start and update; a failed lookup there would show up as
        // a logged line instead of an exception.
        Assert.Empty(m_Errors.Lines);
    }

    private static AudioSource Source(SceneObject car, string name) =>
        car.Transform.Find("audios/" + name)!.SceneObject.GetComponent<AudioSource>()!;

    [Fact]
    public void TheGarageRatingsAreFeltInTheStats()
    {
        var cars = ShippedCars().Select(car => (car, stats: CarTuning.Load(car._fbx_path!))).ToArray();

        Assert.All(cars, c => Assert.InRange(c.stats.topSpeed, 18f, 30f));
        // Neighbours must rise strictly, so two cars with an equal rating would still need
        // different stats, in the order the file lists them.
        AssertRising(cars.OrderBy(c => c.car._Speed), "speed", s => s.topSpeed, s => s.acceleration);
        // A smaller handling figure is the better one.
        AssertRising(cars.OrderByDescending(c => c.car._Handling), "handling", s => s.grip, s => s.turnSpeed);
        AssertRising(cars.OrderBy(c => c.car._Braking), "braking", s => s.braking);

        // The computer cars spread around the middle of the garage, none as slow as the slowest nor as fast as the fastest.
        var garage = cars.Select(c => c.stats.topSpeed).Order().ToArray();
        // Sorted ascending, garage[1] is the second slowest and garage[^2] the second fastest:
        // with seven cars, indexes 1 and 5. The range includes both ends.
        var computer = CarCatalogue.ComputerCars.Select(name => CarTuning.Load(name).topSpeed).ToArray();
        Assert.All(computer, top => Assert.InRange(top, garage[1], garage[^2]));
        Assert.Equal(computer.Length, computer.Distinct().Count());
    }

    private static void AssertRising(IEnumerable<(CarModel car, KartStats stats)> ordered, string rating, params Func<KartStats, float>[] fields)
    {
        // Comparing neighbours is enough, since a strict rise at each step orders the whole list.
        // A list of one car or none passes.
        var list = ordered.ToArray();
        for (var i = 1; i < list.Length; i++)
        {
            foreach (var field in fields)
                Assert.True(field(list[i].stats) > field(list[i - 1].stats),
                    $"{rating}: {list[i].car._fbx_path} should outdo {list[i - 1].car._fbx_path}");
        }
    }

    /// <summary>
    /// Complete has no closing brace, so each suffix adds the top speed and closes the object. The
    /// third case gives two fields of eleven, and the message must name coastingDrag, the next in
    /// Complete's order. Both -20 and 0 are refused, so a top speed must be above zero.
    /// </summary>
    [Theory]
    [InlineData("{ \"acceleration\": ", "damaged")]
    [InlineData("[]", "damaged")]
    [InlineData("{ \"acceleration\": 10, \"braking\": 12 }", "\"coastingDrag\" is missing")]
    [InlineData(Complete + ", \"topSpeed\": \"fast\" }", "damaged")]
    [InlineData(Complete + ", \"topSpeed\": -20 }", "topSpeed")]
    [InlineData(Complete + ", \"topSpeed\": 0 }", "topSpeed")]
    public void ADamagedStatsFileIsAnErrorNamingIt(string text, string reason)
    {
        // A fresh name for each case keeps text registered by one from answering for another.
        var name = "damaged_" + Guid.NewGuid().ToString("N");
        Resources.Register("Cars/" + name, () => new TextAsset("Cars/" + name, text));

        var error = Assert.Throws<ContentException>(() => CarTuning.Load(name));

        Assert.Contains($"\"Cars/{name}\"", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    // Ten of the eleven fields; each case adds the top speed.
    private const string Complete = "{ \"acceleration\": 10, \"braking\": 12, \"coastingDrag\": 5, \"gravity\": 20, \"grip\": 20, "
        + "\"hopHeight\": 5, \"reverseAcceleration\": 5, \"reverseSpeed\": 8, \"turnSpeed\": 90, \"weight\": 1";

    [Fact]
    public void ACarWithoutAStatsFileIsReportedByNameAndNotCreated()
    {
        Assert.Contains("\"Cars/no_such_car\"", Assert.Throws<ContentException>(() => CarTuning.Load("no_such_car")).Message, StringComparison.Ordinal);

        using (new ShippedContent(cars: "[{ \"_show_name\": \"Ghost\", \"_fbx_path\": \"car_ghost\" }]"))
        {
            // Registered again inside the scope, because the constructor's registration saw the
            // shipped list, which has no car_ghost.
            CarTemplates.Register();
            Assert.Null(TemplateLoader.Instantiate(CarTemplates.Root + "car_ghost", parent: null));
        }

        // Shows that the null came from the absent stats file and not from an unknown template
        // name.
        Assert.Contains(m_Errors.Lines, line => line.Contains("\"Cars/car_ghost\"", StringComparison.Ordinal));
    }

    [Fact]
    public void NoTwoCarsLookAlike()
    {
        var names = AllCars().Select(row => (string)row[0]).ToArray();
        var styles = names.Select(CarCatalogue.StyleOf).ToArray();

        // Seven garage cars and the five names listed in AllCars; adding a car means changing this
        // count.
        Assert.Equal(12, names.Length);
        Assert.Equal(names.Length, styles.Distinct().Count());
        // Not only the paint: every car has its own proportions.
        Assert.Equal(names.Length, styles.Select(s => (s.Length, s.Width)).Distinct().Count());
    }
}
