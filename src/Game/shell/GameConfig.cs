/*
 * Holds the tuning values as plain public fields with no logic or range checks of its own.
 * GameData holds a reference to one instance and forwards its fields through static properties, so
 * a new value needs a field here and a property there. A number left unset stays 0.
 */
using Vortana.Engine.Assets;

namespace Vortana;

/// <summary>The game-feel tuning asset ("Config/GameConfig"): speeds, times, distances and the skin lists.</summary>
public sealed class GameConfig : DataAsset
{
    public float timeStartAttackMelee;
    public float timeStartAttackRange;
    public float timeDistanceAttackMelee;
    public float timeDistanceAttackRange;
    public float moveSpeed;
    public float speedRopeNear;
    public float distanceRopeFar;
    public float speedRopeFar;
    public float timeSlomotionWhenFly;
    public float slowingFactor;
    public float slowKillEnemyFactor;
    public float weaponSpeedFly;
    public float timeMaxCharacterMove;
    public float timeMaxRopeMove;
    public float pullSpeed;
    public float kickSpeed;
    public int forceEnemyWhenKill;
    public float timeShowLightingTrap;
    public float timeHideLightingTrap;
    public float timeSlowmotionWhenKill;
    /// <summary>
    /// GameData has no property for this list, unlike levelUnlockXmas, so a reader needs the config
    /// object itself. It starts empty, not null.
    /// </summary>
    public List<int> levelUnlockSkin = new();
    public List<SkinData> skinDataMain = new();
    public List<SkinData> skinDataXmas = new();
    public float velocityFail;
    public float speedMoveOnPlane;
    public float timeHoverNoFly;
    public float timeCameraShake;
    public float distanCheckAttackEnemy;
    public float scaleThrowWeaponFactor;
    public float distanBonusWeaponFly;
    public List<int> levelUnlockXmas = new();
    public float timeOnHit;
    public float timeBotPreAttack;
    public float timeShowBotDie;
    public float timeBossAttack;
    public float bombSpeed1;
    public float bombSpeed2;
}
