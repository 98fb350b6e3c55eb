/*
 * Checks what KartAnimation does to a car's wheels: rolling by distance travelled, smoothed
 * steering of the front pair, optional middle wheels, and the glow material laid over the tyres.
 * AddCar builds a real car with a scripted input and known radii; a test sets the input, advances
 * m_World, and compares wheel rotations or material lists. Rotations are compared in the parent's
 * frame, which lets rolling and steering be checked separately. The light tests go through
 * AddLightableCar, which adds a fifth wheel and one shared tyre texture.
 */
using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Brakmora.Input;
using Brakmora.Templates;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Kart;

public sealed class KartAnimationTests : IDisposable
{
    // Three different radii, so that a wheel spun with another axle's radius shows.
    private const float FrontRadius = 0.3f;
    private const float RearRadius = 0.4f;
    private const float MiddleRadius = 0.35f;
    /// <summary>
    /// A smoothed steering of 1 stands for this many degrees at the front wheels.
    /// </summary>
    private const float MaxSteeringAngle = 30f;

    private readonly KartScenario m_World = new();

    public KartAnimationTests()
    {
        // The ground reaches 200 m from the centre on each side, enough for the cars that start at
        // the origin.
        TrackPieces.Flat("ground", Vec3f.Zero, 400f, 400f, 8, 8);
        LightMaterial.Register();
    }

    public void Dispose() => m_World.Dispose();

    private sealed record Car(KartMovement Kart, ScriptedInput Input, KartAnimation Animation)
    {
        public Transform FrontLeft => Animation.frontLeftWheel.wheelTransform!;

        public Transform FrontRight => Animation.frontRightWheel.wheelTransform!;

        public Transform RearLeft => Animation.rearLeftWheel.wheelTransform!;

        public Transform RearRight => Animation.rearRightWheel.wheelTransform!;

        /// <summary>
        /// Wheels without a transform are left out, because OfType drops nulls. The order is fixed,
        /// which lets the material checks match wheels by index between calls.
        /// </summary>
        public IEnumerable<Transform> PresentWheels =>
            new[]
            {
                Animation.frontLeftWheel, Animation.frontRightWheel, Animation.rearLeftWheel,
                Animation.rearRightWheel, Animation.middleLeftWheel, Animation.middleRightWheel,
            }.Select(w => w.wheelTransform).OfType<Transform>();
    }

    /// <summary>The game's four-wheeled car, not yet started; middle wheels are added by the test that wants them.</summary>
    private static Car AddCar() => AddCar(Vec3f.Zero, Quatf.Identity);

    private static Car AddCar(Vec3f groundPoint, Quatf rotation)
    {
        var input = new SceneObject("car-input").AddComponent<ScriptedInput>();
        var kart = CarAssembly.Build("car", groundPoint, rotation, KartRig.DefaultStats, new CarStyle(), input);
        var animation = kart.GetComponent<KartAnimation>()!;
        // The radii are set before the first frame runs, so the animation works with the test's
        // values from the start.
        animation.frontWheelRadius = FrontRadius;
        animation.rearWheelRadius = RearRadius;
        animation.middleWheelRadius = MiddleRadius;
        animation.maxSteeringAngle = MaxSteeringAngle;
        return new Car(kart, input, animation);
    }

    /// <summary>The car facing up a slope of its own, away from the flat ground.</summary>
    private static Car AddCarOnSlope(float degrees)
    {
        // The flat ground ends at 200 m, so a slope centred 600 m out leaves the car nothing else
        // to stand on. The car is pitched by the same angle to sit flush with it.
        var center = new Vec3f(0f, 0f, 600f);
        TrackPieces.Slope("slope", center, 40f, 200f, degrees);
        return AddCar(center, MathHelper.AngleAxis(-degrees, Vec3f.UnitX));
    }

    /// <summary>A wheel object under the car's root, resting at <paramref name="pose"/>, drawn with one material.</summary>
    private static Transform AddWheelObject(Car car, string name, float x, Quatf pose)
    {
        var wheel = new SceneObject(name);
        // The local pose must be the one passed in, whatever the root's place and rotation.
        wheel.Transform.SetParent(car.Kart.Transform, worldPositionStays: false);
        wheel.Transform.SetLocalPositionAndRotation(new Vec3f(x, 0f, 0f), pose);
        wheel.AddComponent<MeshRenderer>().Materials = new[] { new Material(name) };
        return wheel.Transform;
    }

    /// <summary>Degrees turned between two local rotations, asserted to be a turn about the parent's right.</summary>
    private static float SpinAboutParentRight(Quatf before, Quatf after)
    {
        // Multiplying by the inverse on the right leaves the turn expressed in the parent's frame,
        // so the wheel's resting pose drops out of it.
        var turn = Quatf.Normalize(after * Quatf.Inverse(before));
        // A quaternion and its negative are the same rotation. Choosing the one with positive W
        // gives the shorter turn, so the angle lies between -180 and 180 degrees and keeps its
        // sign when the car rolls backward.
        if (turn.W < 0f)
            turn = -turn;
        Assert.True(MathF.Abs(turn.Y) < 1e-4f && MathF.Abs(turn.Z) < 1e-4f, $"turn {turn} is not about the parent's right");
        return 2f * MathF.Atan2(turn.X, turn.W) * 180f / MathF.PI;
    }

    /// <summary>Steps one frame and checks that each wheel turned about its axle by the distance travelled over its radius.</summary>
    private void AssertOneFrameOfRolling(Car car, params (Transform Wheel, float Radius)[] wheels)
    {
        // The rotations are copied into an array before the frame runs; a lazy query would read
        // them afterwards and find no turn at all.
        var before = wheels.Select(w => w.Wheel.LocalRotation).ToArray();
        m_World.Drive(KartScenario.Step);
        // The speed is read after the step, so it is this frame's speed that has to match the
        // wheels' turn.
        var travelled = car.Kart.LocalSpeed * KartScenario.Step;
        for (var i = 0; i < wheels.Length; i++)
        {
            // Distance over radius is an angle in radians. Travelling 0.1 m turns a 0.4 m wheel by
            // 0.25 radians, or 14.3 degrees, and a 0.3 m wheel by 19.1.
            var expected = travelled / wheels[i].Radius * 180f / MathF.PI;
            Assert.Equal(expected, SpinAboutParentRight(before[i], wheels[i].Wheel.LocalRotation), 0.01f);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void EachWheelRollsByTheDistanceTheKartTravelledForwardOrBackward(float throttle)
    {
        var car = AddCar();
        car.Input.acceleration = throttle;
        m_World.Drive(1f);
        // Rounding makes a tiny leftover speed count as standing still, so that its sign is 0 when
        // there is no throttle.
        Assert.Equal(MathF.Sign(throttle), MathF.Sign(MathF.Round(car.Kart.LocalSpeed, 3)));

        for (var frame = 0; frame < 5; frame++)
        {
            AssertOneFrameOfRolling(car,
                (car.FrontLeft, FrontRadius), (car.FrontRight, FrontRadius),
                (car.RearLeft, RearRadius), (car.RearRight, RearRadius));
        }
        // The rolling check allows small errors per frame; this one makes sure they have not added
        // up to a visible turn while the car stood still.
        if (throttle == 0f)
        {
            foreach (var wheel in car.PresentWheels)
                Assert.True(MathHelper.Angle(Quatf.Identity, wheel.LocalRotation) < 1e-3f, $"{wheel.Name} turned to {wheel.LocalRotation}");
        }
    }

    private static void AssertSteering(Car car, float expected)
    {
        Assert.Equal(expected, car.Animation.SmoothedSteering, 1e-4f);
        foreach (var (wheel, steered) in new[] { (car.FrontLeft, true), (car.FrontRight, true), (car.RearLeft, false), (car.RearRight, false) })
        {
            // The axle in the parent's frame: a spin about it leaves it be, so only the steering turns
            // it, about the parent's up and nothing else.
            var axle = MathHelper.Rotate(wheel.LocalRotation, Vec3f.UnitX);
            // At a steering of 0.4 a front wheel has to stand at 0.4 × 30 = 12 degrees, while the
            // rear wheels stay at 0.
            var yaw = steered ? expected * MaxSteeringAngle : 0f;
            var expectedAxle = MathHelper.Rotate(MathHelper.AngleAxis(yaw, Vec3f.UnitY), Vec3f.UnitX);
            Assert.True(MathHelper.Angle(expectedAxle, axle) < 0.01f, $"{wheel.Name}: axle {axle}, expected {expectedAxle} ({yaw} degrees)");
        }
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 20f)] // climbing a slope: the car's up is not the world's
    public void ReleasedSteeringStraightensTheFrontWheelsTwiceAsFastAsTheyTurnedOut(float side, float slopeDegrees)
    {
        // The sloped case shows a steering turn made about the world's up instead of the car's,
        // which on flat ground would look the same.
        var car = slopeDegrees == 0f ? AddCar() : AddCarOnSlope(slopeDegrees);
        car.Input.acceleration = 1f;
        car.Input.steer = side;
        // Steering builds up by 2 units a second: 0.2 s gives 0.4, and another 0.3 s reaches the
        // full 1.
        m_World.Drive(0.2f);
        AssertSteering(car, 0.4f * side);
        m_World.Drive(0.3f);
        AssertSteering(car, side);
        // Held while rolling: last frame's steering is taken off before this frame's goes on.
        m_World.Drive(0.5f);
        AssertSteering(car, side);

        car.Input.steer = 0f;
        // Released, it falls by 4 units a second: 1, 0.6, 0.2. The last 0.1 s would carry it to
        // -0.2, but it has to stop at 0.
        m_World.Drive(0.1f);
        AssertSteering(car, 0.6f * side);
        m_World.Drive(0.1f);
        AssertSteering(car, 0.2f * side);
        m_World.Drive(0.1f);
        AssertSteering(car, 0f);
    }

    [Theory]
    [InlineData(0f, 0.6f)] // released: 4 units per second
    [InlineData(0.1f, 0.8f)] // any other input, even a smaller one: 2 units per second
    [InlineData(-1f, 0.8f)]
    public void OnlyAnInputOfExactlyZeroStraightensAtTheFastRate(float nextInput, float after0_1s)
    {
        var car = AddCar();
        car.Input.steer = 1f;
        // Half a second at 2 units a second brings the steering to 1 before the input changes.
        // From there 0.1 s takes off 0.4 at the fast rate and 0.2 at the slow one.
        m_World.Drive(0.5f);
        AssertSteering(car, 1f);
        car.Input.steer = nextInput;
        m_World.Drive(0.1f);
        AssertSteering(car, after0_1s);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void MiddleWheelsRollOnlyWhenBothArePresent(bool left, bool right)
    {
        var car = AddCar();
        // A resting pose unlike the identity the wheel records start with, so that a set-up shows.
        var pose = MathHelper.Euler(0f, 0f, 10f);
        var middleLeft = left ? AddWheelObject(car, "wheel_ml", -0.5f, pose) : null;
        var middleRight = right ? AddWheelObject(car, "wheel_mr", 0.5f, pose) : null;
        // The transforms, or the missing ones, are assigned before the car's first frame, so that
        // its set-up already sees which wheels exist.
        car.Animation.middleLeftWheel.wheelTransform = middleLeft;
        car.Animation.middleRightWheel.wheelTransform = middleRight;
        car.Input.acceleration = 1f;
        m_World.Drive(1f);

        if (middleLeft != null && middleRight != null)
        {
            // A rear wheel is checked along with the middle pair, so that adding the pair does not
            // disturb the others.
            for (var frame = 0; frame < 3; frame++)
                AssertOneFrameOfRolling(car, (middleLeft, MiddleRadius), (middleRight, MiddleRadius), (car.RearLeft, RearRadius));
            return;
        }
        foreach (var present in new[] { middleLeft, middleRight }.OfType<Transform>())
            Assert.Equal(pose, present.LocalRotation);
        // With one wheel missing the set-up must skip the pair as a whole. Otherwise the present
        // wheel's record would hold the 10-degree pose instead of the identity.
        Assert.Equal(Quatf.Identity, car.Animation.middleLeftWheel.m_SteerlessLocalRotation);
        Assert.Equal(Quatf.Identity, car.Animation.middleRightWheel.m_SteerlessLocalRotation);
        // The car was really moving, so the wheel did not stay still for lack of speed.
        Assert.True(car.Kart.LocalSpeed > 5f);
    }

    /// <summary>A car with five wheels (no middle right one), all drawn with one shared tyre texture.</summary>
    private Car AddLightableCar(Texture tyre)
    {
        var car = AddCar();
        car.Animation.middleLeftWheel.wheelTransform = AddWheelObject(car, "wheel_ml", -0.5f, Quatf.Identity);
        // The texture is in place before any test switches the light on, since the glow material
        // is expected to carry it.
        foreach (var wheel in car.PresentWheels)
            wheel.GetComponent<MeshRenderer>()!.Material!.MainTexture = tyre;
        m_World.Drive(KartScenario.Step);
        return car;
    }

    /// <summary>
    /// Taken before the light is switched, this list is what AssertMaterials compares the first
    /// slot of the wheels against.
    /// </summary>
    private static Material[] FirstMaterials(Car car) =>
        car.PresentWheels.Select(w => w.GetComponent<MeshRenderer>()!.Material!).ToArray();

    /// <summary>
    /// Passing null for the light means that a wheel must have its first material and nothing more.
    /// Otherwise the light has to be the very same object in the second slot, with no third one.
    /// </summary>
    private static void AssertMaterials(Car car, Material[] firsts, Material? light)
    {
        var wheels = car.PresentWheels.ToArray();
        // The count guards the loop: a wheel that went missing would otherwise just not be
        // checked.
        Assert.Equal(5, wheels.Length);
        for (var i = 0; i < wheels.Length; i++)
        {
            var materials = wheels[i].GetComponent<MeshRenderer>()!.Materials;
            Assert.Same(firsts[i], materials[0]);
            if (light == null)
            {
                Assert.Single(materials);
                continue;
            }
            Assert.Equal(2, materials.Length);
            Assert.Same(light, materials[1]);
        }
    }

    [Fact]
    public void AWheelLeftWithoutARadiusStaysPutInsteadOfTurningToNaN()
    {
        var car = AddCar();
        car.Animation.rearWheelRadius = 0f;
        var rest = car.RearLeft.LocalRotation;
        // The car first stands and then drives, because a zero radius fails in two ways: 0 / 0 is
        // NaN at rest, and a distance over 0 is infinite while moving. Either would spoil the
        // rotation for good.
        m_World.Drive(0.2f);
        car.Input.acceleration = 1f;
        m_World.Drive(0.2f);
        Assert.Equal(rest, car.RearLeft.LocalRotation);
        Assert.False(float.IsNaN(car.FrontLeft.LocalRotation.W));
    }

    [Fact]
    public void TheLightLaysOneSharedGlowOverEveryPresentWheelOnceAndOffTakesItAway()
    {
        var tyre = new Texture("tyre", 1, 1, new byte[4]);
        var car = AddLightableCar(tyre);
        var firsts = FirstMaterials(car);
        var light = Resources.Load<Material>(KartAnimation.LightMaterialAddress);
        Assert.NotNull(light);

        car.Animation.WheelEffick(true);
        AssertMaterials(car, firsts, light);
        // The shared glow takes over the wheels' own texture.
        Assert.Same(tyre, light.MainTexture);

        // A second switch-on must find the glow already there and not stack another one on top.
        car.Animation.WheelEffick(true);
        AssertMaterials(car, firsts, light);

        car.Animation.WheelEffick(false);
        AssertMaterials(car, firsts, light: null);
    }

    [Fact]
    public void SwitchingOffACarNeverLitLeavesEachWheelItsFirstMaterial()
    {
        var car = AddLightableCar(new Texture("tyre", 1, 1, new byte[4]));
        var firsts = FirstMaterials(car);
        var overlaid = car.RearRight.GetComponent<MeshRenderer>()!;
        // One wheel gets a foreign second material. Switching off cuts the list back to the first
        // entry, whatever the second one is.
        overlaid.Materials = new[] { overlaid.Material!, new Material("mud") };
        car.Animation.WheelEffick(false);
        AssertMaterials(car, firsts, light: null);
    }

    [Fact]
    public void ALightMaterialThatCannotBeHadChangesNothing()
    {
        var car = AddLightableCar(new Texture("tyre", 1, 1, new byte[4]));
        var firsts = FirstMaterials(car);
        // The factory now yields null, so the light cannot be loaded and the wheels have to keep
        // their single material.
        Resources.Register<Material>(KartAnimation.LightMaterialAddress, () => null!);
        try
        {
            car.Animation.WheelEffick(true);
            AssertMaterials(car, firsts, light: null);
        }
        finally
        {
            // The registration is shared, so it is restored even when the assertion fails; later
            // tests would find no light otherwise.
            LightMaterial.Register();
        }
    }

    [Fact]
    public void APotionEffectLightsTheWheelsUntilItRunsOut()
    {
        var car = AddLightableCar(new Texture("tyre", 1, 1, new byte[4]));
        var firsts = FirstMaterials(car);
        var light = Resources.Load<Material>(KartAnimation.LightMaterialAddress);

        // The light has to be on as soon as the effect starts, before a frame has run. It lasts
        // 0.5 s, so it is still on after 0.4 s and gone after 0.6 s.
        car.Kart.StartEffick(KartRig.DefaultStats, 0.5f);
        AssertMaterials(car, firsts, light);
        m_World.Drive(0.4f);
        AssertMaterials(car, firsts, light);
        m_World.Drive(0.2f);
        AssertMaterials(car, firsts, light: null);
    }
}
