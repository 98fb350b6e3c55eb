namespace Brakmora.Engine.Tests.Physics;

// Inside the namespace, so that "Physics" names the query class rather than this test namespace.
using Brakmora.Engine.Physics;

/// <summary>Writes the trigger and collision callbacks it gets, with the frame they came in.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public List<string> Journal { get; } = new();

    /// <summary>What each collision said; the engine reuses its collision object, so the values are copied.</summary>
    public List<Seen> Collisions { get; } = new();

    /// <summary>Runs inside OnCollisionEnter, for tests that react to a contact.</summary>
    public Action<Collision>? CollisionHook { get; set; }

    protected override void OnTriggerEnter(Collider other) => Journal.Add($"{Time.FrameCount} enter {other.Name}");

    protected override void OnTriggerExit(Collider other) => Journal.Add($"{Time.FrameCount} exit {other.Name}");

    protected override void OnCollisionEnter(Collision collision)
    {
        Journal.Add($"{Time.FrameCount} collision {collision.Collider.Name}");
        Collisions.Add(new Seen(collision.Collider, collision.RigidBody, collision.ContactPoint, collision.Normal));
        CollisionHook?.Invoke(collision);
    }

    public sealed record Seen(Collider Collider, RigidBody? RigidBody, Vec3f ContactPoint, Vec3f Normal)
    {
        public SceneObject SceneObject => Collider.SceneObject;
    }
}
