namespace Brakmora.Engine.Physics;

/// <summary>
/// Two colliders in contact, in a fixed order (smaller id first). Equality looks at the two
/// colliders and the kind only; the bodies are those the colliders had when the contact was last
/// seen, so an exit can still reach a body's object after a collider left it.
/// </summary>
internal readonly struct ContactPair : IEquatable<ContactPair>
{
    public ContactPair(Collider first, Collider second, ContactKind kind)
    {
        if (first.Id > second.Id)
            (first, second) = (second, first);
        A = first;
        B = second;
        BodyA = first.Body;
        BodyB = second.Body;
        Kind = kind;
    }

    public Collider A { get; }

    public Collider B { get; }

    public RigidBody? BodyA { get; }

    public RigidBody? BodyB { get; }

    public ContactKind Kind { get; }

    public bool Equals(ContactPair other) => A == other.A && B == other.B && Kind == other.Kind;

    public override bool Equals(object? obj) => obj is ContactPair other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(A.Id, B.Id, Kind);
}
