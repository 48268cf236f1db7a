namespace Vortana.Controller;

/// <summary>What the hero is doing.</summary>
public enum ACTION_STATE
{
    /// <summary>Resting after a move.</summary>
    IDLE = 1,
    /// <summary>Aiming from a surface while the finger is down.</summary>
    SEE = 2,
    /// <summary>Travelling along a web.</summary>
    FLY = 3,
    /// <summary>Aiming in mid-air: a press during a flight, in slow motion.</summary>
    SEE_AIR = 4,
}

/// <summary>Where the hero is.</summary>
public enum IDLE_STATE
{
    GROUND = 1,
    WALL = 2,
    CELING = 3,
    /// <summary>Flying along a web.</summary>
    AIR = 4,
    /// <summary>Knocked back and falling under gravity until it lands.</summary>
    TURN_BACK = 5,
}

/// <summary>Class of the aim angle.</summary>
public enum ROTATE_STATE
{
    HORIZONTAL = 1,
    DIAGOL = 2,
    TOP = 3,
    DOWN = 4,
}

/// <summary>Shape of the body capsule for the current pose.</summary>
public enum COLLIDER_TYPE
{
    NORMAL = 0,
    ATTACK_1 = 1,
    ATTACK_2 = 2,
    ATTACK_3 = 3,
}

/// <summary>Which of the model's two web lines is used.</summary>
public enum Direction
{
    LEFT = 0,
    RIGHT = 1,
}
