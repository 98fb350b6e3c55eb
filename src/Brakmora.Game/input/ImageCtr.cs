/*
 * Turns its transform about Z by 5 degrees per update while the input's turn value lies beyond ±5,
 * and sets it upright at once when the value falls back between.
 */
using Brakmora.Engine;

namespace Brakmora.Input;

/// <summary>A steering-wheel picture that turns with large turn values, 5 degrees a frame up to ±60.</summary>
public class ImageCtr : Behaviour
{
    public InputCtr? input;
    private float angle;

    protected override void Update()
    {
        if (input == null)
            return;
        var t = input.TurnRound();
        if (t < -5f)
        {
            if (angle > -60f)
            {
                Transform.Rotate(Vec3f.UnitZ, -5f);
                angle += -5f;
            }
        }
        else if (t > 5f)
        {
            if (angle < 60f)
            {
                Transform.Rotate(Vec3f.UnitZ, 5f);
                angle += 5f;
            }
        }
        else
        {
            // Cleared together with the rotation, since the ±60 limits are checked against this
            // sum.
            angle = 0f;
            Transform.LocalRotation = Quatf.Identity;
        }
    }
}
