using Brakmora.Engine;
using Brakmora.Input;
using KartGame.KartSystems;

namespace Brakmora.Templates;

/// <summary>A whole drivable car: the kart rig, its low-poly model and the wheel animation, wired together.</summary>
public static class CarAssembly
{
    public static KartMovement Build(string name, Vec3f groundPoint, Quatf rotation, KartStats stats, CarStyle style, InputCtr input)
    {
        var kart = KartRig.Build(name, groundPoint, rotation, stats, input);
        AddLook(kart, style).SetInputCtr(input);
        return kart;
    }

    /// <summary>Dresses a kart in its low-poly model with the wheel animation and its tyre smoke.</summary>
    public static KartAnimation AddLook(KartMovement kart, CarStyle style)
    {
        var root = kart.SceneObject;
        var wheels = CarModel3D.Build(root, style, -KartRig.Radius);
        var animation = root.AddComponent<KartAnimation>();
        animation.kartMovement = kart;
        animation.frontWheelRadius = style.WheelRadius;
        animation.rearWheelRadius = style.WheelRadius;
        animation.maxSteeringAngle = 28f;
        animation.frontLeftWheel.wheelTransform = wheels.FrontLeft;
        animation.frontRightWheel.wheelTransform = wheels.FrontRight;
        animation.rearLeftWheel.wheelTransform = wheels.RearLeft;
        animation.rearRightWheel.wheelTransform = wheels.RearRight;
        KartDust.Attach(kart, -KartRig.Radius, style.Length * 0.5f);
        return animation;
    }
}
