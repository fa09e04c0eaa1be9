using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Combat;

/// <summary>A stickman's fighting actions: holding, dropping and using weapons, punching.</summary>
public sealed class CharacterFighting : MonoBehaviour
{
    public CharacterInformation info = null!;
    public Weapon? weapon;

    /// <summary>Seconds since the last punch began; walking waits a moment after one. Starts long ago.</summary>
    public float sincePunch = 10f;

    /// <summary>The stickman's aim; punches push along it.</summary>
    public AimHelper aimHelper = null!;

    /// <summary>The punching limbs and their contact components (template).</summary>
    public Rigidbody leftHand = null!;
    public Rigidbody rightHand = null!;
    public Rigidbody leftKnee = null!;
    public Rigidbody torso = null!;
    public CharacterPunch leftHandPunch = null!;
    public CharacterPunch rightHandPunch = null!;
    public CharacterPunch leftKneePunch = null!;

    /// <summary>Ends the running punch at its next physics step (a limb hit scenery).</summary>
    public bool stopHit;

    /// <summary>The running punch's force curve has turned positive.</summary>
    public bool isSwinging;

    /// <summary>Punch strength and duration in seconds (template).</summary>
    public float punchForce;
    public float punchTime = 0.3f;

    public event Action<Weapon?>? OnWeaponChange;

    protected override void Update() => sincePunch += Time.deltaTime;

    public void DropWeapon()
    {
        if (weapon == null) return;
        weapon.holder = null;
        weapon = null;
        OnWeaponChange?.Invoke(null);
    }

    public void PickupWeapon(Weapon w, bool forcePick)
    {
        if (weapon != null && !forcePick) return;
        DropWeapon();
        weapon = w;
        w.holder = info;
        OnWeaponChange?.Invoke(w);
    }

    /// <summary>A weapon is held (and still exists).</summary>
    public bool hasWeapon => weapon != null;

    /// <summary>Rounds left in the held weapon; a weapon must be held.</summary>
    public int GetWeaponCurrentAmmo() => weapon!.currentAmmo;

    /// <summary>Fires the held weapon, or punches with empty hands.</summary>
    public void Attack()
    {
        if (hasWeapon) DoShoot();
        else DoPunch();
    }

    /// <summary>Fires the held weapon; true when it fired. The fire modes arrive with the weapons.</summary>
    public bool DoShoot() => false;

    /// <summary>Starts a punch; true when one started. The punch sequence arrives with the weapons.</summary>
    public bool DoPunch() => false;
}
