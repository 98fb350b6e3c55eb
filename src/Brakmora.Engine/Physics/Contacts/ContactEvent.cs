namespace Brakmora.Engine.Physics;

/// <summary>A contact that began or ended in this step, waiting to be delivered.</summary>
internal readonly record struct ContactEvent(ContactPair Pair, bool Began, Vec3f Point, Vec3f Normal);
