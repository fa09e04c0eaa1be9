namespace Ragline.Progress;

/// <summary>The three power-ups. The names are part of the saved keys ("PowerUpHeal" …) and the values are catalogue positions.</summary>
public enum PowerUpType
{
    Heal = 0,
    Immortal = 1,
    Freeze = 2,
}
