/*
 * Poses the wheels from two inputs: the kart's LocalSpeed for the rolling and the input's Steer
 * for the front wheels. Start records the wheels' rotations and turns radii into inverses.
 * FixedUpdate eases the steering value, and LateUpdate rebuilds the pose in a fixed order: take
 * last frame's steering off, roll, store the unsteered rotation, steer again. KartMovement calls
 * WheelEffick when a timed effect starts and ends; that swaps materials and leaves the rotations
 * alone.
 */
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Brakmora.Input;

namespace KartGame.KartSystems;

/// <summary>
/// Spins the wheels by the distance the kart travelled and turns the front wheels with a
/// smoothed copy of the steering; lights the wheels during a potion effect.
/// </summary>
public class KartAnimation : Behaviour
{
    public const string LightMaterialAddress = "Assets/Materials/LightBord.mat";
    private const float DegreesPerRadian = 57.29578f;

    [RequireInterface(typeof(IKartInfo))]
    public IKartInfo? kartMovement;
    /// <summary>
    /// Rates in steering units per second: at 2, going from straight to full lock takes half a
    /// second, and at 4 the return to straight takes a quarter.
    /// </summary>
    public float steeringAnimationToMax = 2f;
    public float steeringAnimationToZero = 4f;
    public float frontWheelRadius;
    public float rearWheelRadius;
    public float maxSteeringAngle;
    public Wheel frontLeftWheel = new();
    public Wheel frontRightWheel = new();
    public Wheel rearLeftWheel = new();
    public Wheel rearRightWheel = new();
    public Wheel middleLeftWheel = new();
    public Wheel middleRightWheel = new();
    public float middleWheelRadius;

    /// <summary>
    /// One over each radius, worked out only in Start, so a radius changed later has no effect on
    /// the roll.
    /// </summary>
    private float m_InverseMiddleWheelRadius;
    private float m_InverseFrontWheelRadius;
    private float m_InverseRearWheelRadius;
    private InputCtr? inputCtr;
    private IKartInfo? m_KartMovement;
    private float m_SmoothedSteeringInput;
    private bool m_HasMiddleWheels;

    /// <summary>The displayed steering, −1 to 1.</summary>
    public float SmoothedSteering => m_SmoothedSteeringInput;

    public void SetInputCtr(InputCtr input) => inputCtr = input;

    /// <summary>Switches the wheel light on (a glowing second material on every wheel) or off.</summary>
    public void WheelEffick(bool isAdd)
    {
        if (!isAdd)
        {
            ForEachWheel(static (wheel, _) => LightOff(wheel), null);
            return;
        }
        var light = Resources.Load<Material>(LightMaterialAddress);
        if (light == null)
        {
            Log.Warning($"wheel light material {LightMaterialAddress} is not available");
            return;
        }
        ForEachWheel(static (wheel, material) => LightOn(wheel, material!), light);
    }

    protected override void Start()
    {
        // Gives the front wheels a real starting rotation; otherwise the first ResetSteering would
        // turn them to identity.
        frontLeftWheel.Setup();
        frontRightWheel.Setup();
        rearLeftWheel.Setup();
        rearRightWheel.Setup();
        // The middle pair counts only when both transforms are set; with just one, neither rolls,
        // though ForEachWheel still reaches it for the light.
        m_HasMiddleWheels = middleLeftWheel.wheelTransform != null && middleRightWheel.wheelTransform != null;
        if (m_HasMiddleWheels)
        {
            middleLeftWheel.Setup();
            middleRightWheel.Setup();
            m_InverseMiddleWheelRadius = Inverse(middleWheelRadius);
        }
        // LateUpdate reads this copy, so assigning kartMovement after Start changes nothing.
        m_KartMovement = kartMovement;
        m_InverseFrontWheelRadius = Inverse(frontWheelRadius);
        m_InverseRearWheelRadius = Inverse(rearWheelRadius);
    }

    // A wheel without a radius does not spin, rather than turning to NaN the moment the kart stands still.
    private static float Inverse(float radius) => radius > 0f ? 1f / radius : 0f;

    protected override void FixedUpdate()
    {
        // Without an input controller the target is 0 and the wheels straighten.
        var target = inputCtr?.Steer() ?? 0f;
        // Only a target of exactly 0 uses the return rate; easing from 1 to 0.3 still goes at
        // steeringAnimationToMax.
        var rate = target == 0f ? steeringAnimationToZero : steeringAnimationToMax;
        m_SmoothedSteeringInput = MathHelper.MoveTowards(m_SmoothedSteeringInput, target, rate * Time.DeltaTime);
    }

    protected override void LateUpdate()
    {
        if (m_KartMovement == null)
            return;
        frontLeftWheel.ResetSteering();
        frontRightWheel.ResetSteering();

        // Distance over radius gives radians: 10 m/s for 0.02 s is 0.2 m, which on a 0.25 m wheel
        // is 0.8 rad, about 46 degrees. Negative speed rolls the wheels backward.
        var travelled = m_KartMovement.LocalSpeed * Time.DeltaTime * DegreesPerRadian;
        frontLeftWheel.Spin(travelled * m_InverseFrontWheelRadius);
        frontRightWheel.Spin(travelled * m_InverseFrontWheelRadius);
        rearLeftWheel.Spin(travelled * m_InverseRearWheelRadius);
        rearRightWheel.Spin(travelled * m_InverseRearWheelRadius);
        if (m_HasMiddleWheels)
        {
            middleLeftWheel.Spin(travelled * m_InverseMiddleWheelRadius);
            middleRightWheel.Spin(travelled * m_InverseMiddleWheelRadius);
        }

        // Stores the rolled but unsteered rotation, so it must sit between Spin and Steer:
        // earlier, the next reset would lose this frame's roll; later, the steering would pile up
        // frame after frame.
        frontLeftWheel.Setup();
        frontRightWheel.Setup();
        var steerAngle = m_SmoothedSteeringInput * maxSteeringAngle;
        frontLeftWheel.Steer(steerAngle);
        frontRightWheel.Steer(steerAngle);
    }

    private void ForEachWheel(Action<Wheel, Material?> apply, Material? material)
    {
        apply(frontLeftWheel, material);
        apply(frontRightWheel, material);
        apply(rearRightWheel, material);
        apply(rearLeftWheel, material);
        apply(middleLeftWheel, material);
        apply(middleRightWheel, material);
    }

    private static void LightOn(Wheel wheel, Material light)
    {
        var renderer = wheel.wheelTransform?.GetComponent<MeshRenderer>();
        var first = renderer?.Material;
        if (renderer == null || first == null)
            return;
        light.MainTexture = first.MainTexture;
        // Replaces the whole list rather than appending, so lighting a lit wheel still leaves two
        // materials.
        renderer.Materials = new[] { first, light };
    }

    private static void LightOff(Wheel wheel)
    {
        var renderer = wheel.wheelTransform?.GetComponent<MeshRenderer>();
        var first = renderer?.Material;
        if (renderer == null || first == null)
            return;
        renderer.Materials = new[] { first };
    }

    /// <summary>One wheel: its visual transform (none: the wheel is absent) and its rotation without steering.</summary>
    [Serializable]
    public class Wheel
    {
        public Transform? wheelTransform;
        public Quatf m_SteerlessLocalRotation = Quatf.Identity;

        public void Setup()
        {
            if (wheelTransform != null)
                m_SteerlessLocalRotation = wheelTransform.LocalRotation;
        }

        public void ResetSteering()
        {
            if (wheelTransform != null)
                wheelTransform.LocalRotation = m_SteerlessLocalRotation;
        }

        /// <summary>Turns about the parent's right, in world space.</summary>
        public void Spin(float degrees)
        {
            // A wheel without a parent has no axis to turn about and stays as it is.
            var parent = wheelTransform?.Parent;
            if (wheelTransform != null && parent != null)
                wheelTransform.Rotate(parent.Right, degrees, Space.World);
        }

        /// <summary>Turns about the parent's up, in world space.</summary>
        public void Steer(float degrees)
        {
            var parent = wheelTransform?.Parent;
            if (wheelTransform != null && parent != null)
                wheelTransform.Rotate(parent.Up, degrees, Space.World);
        }
    }
}
