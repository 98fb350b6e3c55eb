/*
 * Tells whether a kart drifts and to which side; an unset field reads NotDrifting.
 */
namespace KartGame.KartSystems;

public enum DriftState
{
    NotDrifting = 0,
    FacingLeft = 1,
    FacingRight = 2,
}
