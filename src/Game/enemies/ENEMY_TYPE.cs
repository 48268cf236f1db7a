namespace Vortana.Controller;

/// <summary>What an enemy fights with; decides its attack timing and animation.</summary>
public enum ENEMY_TYPE
{
    NO_WEAPON = 0,
    SWORD = 1,
    DYNAMIC = 2,
    BOX = 3,
    SHIELD = 4,
}
