/// <summary>Animation parameter names of the car and the character.</summary>
public static class AnimNames
{
    // Triggers unless noted.
    public const string ASSEMBLE = "Assemble";
    public const string DISASSEMBLE = "Disassemble";
    public const string UNLOCK_BUILD = "Build";
    public const string UNLOCK_BUILD_DELAY = "BuildDelayed";
    public const string MENU = "Menu";
    public const string GET_IN_CAR = "GetInCar";
    public const string SWITCH_LEFT = "SwitchLeft";
    public const string SWITCH_RIGHT = "SwitchRight";
    public const string JUMP = "Jump";
    public const string FALL = "Fall";
    public const string SLIDE = "Slide";
    /// <summary>Boolean.</summary>
    public const string SLIDING = "Sliding";
    public const string TRICK = "CarTrick";
    public const string LAND = "Land";
    public const string CRASH = "Crash";
    /// <summary>Boolean.</summary>
    public const string CRASHED = "Crashed";
    /// <summary>Boolean.</summary>
    public const string IS_MID_AIR = "IsMidAir";
    public const string INTERACT = "Interact";
    /// <summary>A locked car's bouncing pieces on the carousel.</summary>
    public const string MENU_BLEND = "MenuBlend";
    /// <summary>Boolean: the character is owned.</summary>
    public const string UNLOCKED = "Unlocked";
    /// <summary>Integer.</summary>
    public const string VARIANT = "Variant";
}
