/*
 * Numbers the daily mission types; saved slots and the row order of Mission's Kinds depend on
 * these values.
 */
namespace Ragline.Progress;

public enum MissionType
{
    Kill = 0,
    Shoot = 1,
    Win = 2,
    DealDamage = 3,
    Run = 4,
    PickUpWeapon = 5,
    Headshot = 6,
}
