/*
 * Lets code read the tuning values without holding a reference to the config. Awake registers the
 * component in a static field, each property goes through C to that component's config, and
 * OnDestroy clears the registration. Values are not cached here, so a changed config field shows
 * at the next read. Reads must come after Awake, or C throws.
 */
using Vortana.Engine;

namespace Vortana;

/// <summary>Publishes the tuning asset of the gameplay scene through static read-only properties.</summary>
public sealed class GameData : Component
{
    public GameConfig? config;

    static GameData? data;

    /// <summary>
    /// The latest instance to awake replaces any earlier one.
    /// </summary>
    public override void Awake() => data = this;

    public override void OnDestroy()
    {
        // Clears the field only if it still points here. If a new instance awoke before this one
        // was destroyed, its registration survives.
        if (data == this) data = null;
    }

    /// <summary>
    /// A missing component and a null config both end in this exception, so a setup mistake stops
    /// the reader at once instead of passing as zero speeds and times.
    /// </summary>
    static GameConfig C => data?.config ?? throw new InvalidOperationException("no GameData with a config in the loaded scene");

    public static float TimeStartAttackMelee => C.timeStartAttackMelee;
    public static float TimeStartAttackRange => C.timeStartAttackRange;
    public static float TimeDistanceAttackMelee => C.timeDistanceAttackMelee;
    public static float TimeDistanceAttackRange => C.timeDistanceAttackRange;
    public static float MoveSpeed => C.moveSpeed;
    public static float SpeedRopeNear => C.speedRopeNear;
    /// <summary>
    /// Reads distanceRopeFar; the two names differ.
    /// </summary>
    public static float DistanceCheckRopeFar => C.distanceRopeFar;
    public static float SpeedRopeFar => C.speedRopeFar;
    public static float TimeSlowmotionWhenFly => C.timeSlomotionWhenFly;
    public static float SlowingFactor => C.slowingFactor;
    public static float SlowKillEnemyFactor => C.slowKillEnemyFactor;
    public static float WeaponSpeedFly => C.weaponSpeedFly;
    public static float TimeMaxCharacterMove => C.timeMaxCharacterMove;
    public static float TimeMaxRopeMove => C.timeMaxRopeMove;
    public static float PullSpeed => C.pullSpeed;
    public static float KickSpeed => C.kickSpeed;
    public static int ForceEnemyWhenKill => C.forceEnemyWhenKill;
    public static float TimeShowLightingTrap => C.timeShowLightingTrap;
    public static float TimeHideLightingTrap => C.timeHideLightingTrap;
    public static float TimeSlowmotionWhenKill => C.timeSlowmotionWhenKill;
    /// <summary>
    /// Returns the config's own list, not a copy, so adding or removing entries changes what later
    /// readers get. The same holds for SkinDataXmas and LevelUnlockXmas.
    /// </summary>
    public static List<SkinData> SkinDataMain => C.skinDataMain;
    public static List<SkinData> SkinDataXmas => C.skinDataXmas;
    public static float VelocityFail => C.velocityFail;
    public static float SpeedMoveOnPlane => C.speedMoveOnPlane;
    public static float TimeHoverNoFly => C.timeHoverNoFly;
    public static float TimeCameraShake => C.timeCameraShake;
    public static float DistanCheckAttackEnemy => C.distanCheckAttackEnemy;
    public static float ScaleThrowWeaponFactor => C.scaleThrowWeaponFactor;
    public static float DistanBonusWeaponFly => C.distanBonusWeaponFly;
    public static List<int> LevelUnlockXmas => C.levelUnlockXmas;
    public static float TimeOnHit => C.timeOnHit;
    public static float TimeBotPreAttack => C.timeBotPreAttack;
    public static float TimeShowBotDie => C.timeShowBotDie;
    public static float TimeBossAttack => C.timeBossAttack;
    public static float BombSpeed1 => C.bombSpeed1;
    public static float BombSpeed2 => C.bombSpeed2;
}
