/*
 * Checks how a kart is put back on the track at a checkpoint, and what happens to its control
 * meanwhile. The manager's ReplaceMovable picks the checkpoint before the racer's next one and
 * hands the kart to a KartRepositioner, whose completion gives control back if the kart had it.
 * The move itself shows up only after the next host step, so tests step before they check the
 * pose. The reset button reaches the same path through KartRepositionTrigger.
 */
using Brakmora.Engine;
using Brakmora.Engine.Input;
using KartGame.KartSystems;
using KartGame.Track;

namespace Brakmora.Game.Tests.Track;

public class KartRepositionTests
{
    [Fact]
    public void A_reset_puts_the_kart_at_the_checkpoint_before_its_next_one_in_the_next_step()
    {
        using var world = new LapWorld();
        var cps = LapWorld.Checkpoints(0f, 20f, 40f, 60f);
        var (kart, _) = world.Kart("player");
        var manager = LapWorld.Manager(cps, raceLapTotal: 2);
        world.Host.Step();

        // Before any checkpoint the next one is the first, so the kart goes to the last.
        manager.StartRace();
        manager.ReplaceMovable(kart);
        world.Host.Step();
        AssertAtResetPose(cps[3], kart);

        // After the first two checkpoints the next is cps[2], so the reset must choose cps[1].
        world.Hit(kart, cps[0], cps[1]);
        world.Place(kart, 100f);
        manager.ReplaceMovable(kart);
        // Control is back as soon as the call returns, while the position is still the old 100
        // until the host steps.
        Assert.True(kart.IsControlled());
        Assert.Equal(100f, kart.Position.Z, 3);
        world.Host.Step();
        AssertAtResetPose(cps[1], kart);
    }

    [Fact]
    public void The_reset_pose_lies_on_the_ground_facing_along_the_checkpoint()
    {
        using var world = new LapWorld();
        var checkpoint = LapWorld.Checkpoint("turned", new Vec3f(3f, 1f, 10f), yawDegrees: 90f);
        world.Host.Step();

        // The checkpoint stands at height 1, and the reset position keeps its x and z but drops y
        // to 0.
        Assert.Equal(new Vec3f(3f, 0f, 10f), checkpoint.ResetPosition);
        // A yaw of 90 degrees turns the z axis onto x, so the x part of forward is 1.
        var forward = MathHelper.Rotate(checkpoint.ResetRotation, Vec3f.UnitZ);
        Assert.Equal(1f, forward.X, 4);
    }

    [Fact]
    public void A_kart_without_control_stays_without_it_and_a_kart_without_a_racer_stays_put()
    {
        using var world = new LapWorld();
        var cps = LapWorld.Checkpoints(0f, 20f, 40f);
        var (kart, _) = world.Kart("player", x: -5f);
        var bare = world.KartWithoutRacer(x: 5f);
        var manager = LapWorld.Manager(cps, raceLapTotal: 2);
        world.Host.Step();

        // The race has not been started, so this kart has no control before the move and must not
        // gain it from the move.
        manager.ReplaceMovable(kart);
        manager.ReplaceMovable(bare);
        world.Host.Step();

        AssertAtResetPose(cps[2], kart);
        Assert.False(kart.IsControlled());
        // The kart without a racer has no next checkpoint to go by; it keeps both its place and
        // its control.
        Assert.Equal(LapWorld.ClearZ, bare.Position.Z, 3);
        Assert.True(bare.IsControlled());
    }

    [Fact]
    public void Control_comes_back_when_the_repositioner_completes_and_the_listener_goes()
    {
        using var world = new LapWorld();
        var cps = LapWorld.Checkpoints(0f, 20f, 40f);
        var (kart, _) = world.Kart("player");
        var manager = LapWorld.Manager(cps, raceLapTotal: 2);
        var slow = manager.SceneObject.AddComponent<HeldRepositioner>();
        // Replaces the repositioner so that the test decides when the move completes and can look
        // at the kart in between.
        manager.kartRepositioner = slow;
        world.Host.Step();
        manager.StartRace();

        manager.ReplaceMovable(kart);
        Assert.False(kart.IsControlled());
        slow.Complete();
        Assert.True(kart.IsControlled());

        // The manager listened for that one move only.
        kart.DisableControl();
        // The same kart and flag are reported again, so a listener still attached would hand
        // control back.
        slow.Complete();
        Assert.False(kart.IsControlled());
    }

    [Fact]
    public void The_reset_button_moves_the_triggers_kart()
    {
        using var world = new LapWorld();
        var cps = LapWorld.Checkpoints(0f, 20f, 40f);
        var (kart, _) = world.Kart("player");
        var manager = LapWorld.Manager(cps, raceLapTotal: 2);
        var root = new SceneObject("reset");
        // Kept inactive until both fields are set, because the trigger checks its movable when it
        // becomes active.
        root.SetActive(false);
        var trigger = root.AddComponent<KartRepositionTrigger>();
        trigger.movable = kart;
        trigger.trackManager = manager;
        root.SetActive(true);
        world.Host.Step();
        manager.StartRace();

        world.Host.Devices.Press(Key.R);
        // One step for the key press to be seen and one for the move to land.
        world.Host.Step();
        world.Host.Step();
        world.Host.Devices.Release(Key.R);

        AssertAtResetPose(cps[2], kart);
    }

    [Fact]
    public void A_trigger_on_something_that_is_not_a_kart_is_refused()
    {
        using var world = new LapWorld();
        var root = new SceneObject("reset");
        root.SetActive(false);
        // A repositioner is a component but not a movable. The failed cast comes on activation and
        // reaches the test as a logged error, not as an exception.
        root.AddComponent<KartRepositionTrigger>().movable = root.AddComponent<InstantKartRepositioner>();
        root.SetActive(true);

        Assert.Contains(world.Messages, m => m.Level == LogLevel.Error && m.Message.Contains(nameof(InvalidCastException)));
    }

    // The move lands in the next step; the kart's own position is read back one step later.
    private static void AssertAtResetPose(Checkpoint checkpoint, KartMovement kart)
    {
        // Compares x and z only; the kart's height is left out.
        Assert.Equal(checkpoint.ResetPosition.X, kart.Transform.Position.X, 3);
        Assert.Equal(checkpoint.ResetPosition.Z, kart.Transform.Position.Z, 3);
    }

    /// <summary>Holds the move until told it is done, as a repositioner that animates would.</summary>
    private sealed class HeldRepositioner : KartRepositioner
    {
        private IMovable? m_Movable;
        private bool m_IsControlled;

        /// <summary>
        /// Only stores the arguments, so the move stays open and the kart isn't moved.
        /// </summary>
        public override void Reposition(Checkpoint lastCheckpoint, IMovable movable, bool isControlled)
        {
            m_Movable = movable;
            m_IsControlled = isControlled;
        }

        /// <summary>
        /// Needs a Reposition call first, since the movable is null until then. It can be called
        /// repeatedly and reports the same move each time.
        /// </summary>
        public void Complete() => RepositionComplete(m_Movable!, m_IsControlled);
    }
}
