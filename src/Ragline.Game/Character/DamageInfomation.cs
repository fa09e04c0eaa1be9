namespace Ragline.Character;

/// <summary>Damage one enemy dealt to the owner of the record (the AI keeps one per enemy).</summary>
public sealed class DamageInfomation
{
    public CharacterInformation attacker;
    public float totalDamage;

    public DamageInfomation(CharacterInformation attacker)
    {
        this.attacker = attacker;
        totalDamage = 0f;
    }

    public void Reset() => totalDamage = 0f;
}
