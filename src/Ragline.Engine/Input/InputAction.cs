namespace Ragline.Engine.Input;

/// <summary>
/// What the player can ask for. Gameplay and the menus read these, never raw keys, so that every one of them can be
/// rebound (see <see cref="ActionMap"/>). The order is the order the controls screen lists them in.
/// </summary>
public enum InputAction
{
    WalkLeft,
    WalkRight,
    Jump,
    Attack,
    Throw,
    PowerUpHeal,
    PowerUpImmortal,
    PowerUpFreeze,
    BackpackOpen,
    BackpackPick,
    BackpackTake,
    Pause,
    Back,
    MenuUp,
    MenuDown,
    MenuLeft,
    MenuRight,
    MenuNext,
    MenuPress,
    MenuBack,
}

/// <summary>
/// When an action is read: in a fight, in the menus, or in both. Two actions may share a key only when they are never
/// read at the same time, so a shared key is a conflict only between actions whose contexts overlap.
/// </summary>
[Flags]
public enum ActionContext
{
    Fight = 1,
    Menu = 2,
    Both = Fight | Menu,
}
