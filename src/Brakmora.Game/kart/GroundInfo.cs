namespace KartGame.KartSystems;

/// <summary>What the ground probes saw: contact, grounded, ground in reach, and the ground normal.</summary>
public struct GroundInfo
{
    public bool isCapsuleTouching;
    public bool isGrounded;
    public bool isCloseToGround;
    public Vec3f normal;
}
