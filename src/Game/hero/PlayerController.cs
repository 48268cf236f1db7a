using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Physics;
using Vortana.Engine.Platform;
using Vortana.Engine.Rendering;
using Vortana.Engine.UI;

namespace Vortana.Controller;

/// <summary>
/// The hero: one node with a rigid body, capsules, a trail and a landing-point corrector, and the skin model
/// (with its poses and web lines, <see cref="PlayerAnimationConrtoller"/>) as a child made at run time. The
/// duel bot and the event hero derive from it.
/// <para>The fields below are in the order the game has always declared them. The topics live in their own
/// files: set-up (Setup), the per-frame step (Frame), press, aim and release (Input), web moves and landing
/// (Movement, Landing), slow motion (SlowMotion), combat and the end of a run (Combat, EndOfRun).</para>
/// <para>Virtual operations, in slot order: 1 <see cref="Start"/>, 2 <see cref="ReloadCharacterVer2"/>,
/// 3 <see cref="OnCreateModel"/>, 4 <see cref="OnInputDown"/>, 5 <see cref="OnInputUp"/>, 6 <see cref="Update"/>,
/// 7 <see cref="ViewEnemy"/>, 8 <see cref="PlayAnimIdle"/>, 9 <see cref="Revive"/>, 10 <see cref="EndMove"/>,
/// 11 <see cref="OnHit"/>, 12 <see cref="SetStateDie"/>, 13 <see cref="OnTriggerEnter"/> (trigger contacts),
/// 14 <see cref="ShowWinScreen"/>, 15 <see cref="SetTimeScale"/>, 16 <see cref="OnHitPvp"/>, 17 <see cref="OnHitAnim"/>,
/// 18 <see cref="EndOnHit"/>. The hero always calls them virtually, the input callbacks included.</para>
/// </summary>
public partial class PlayerController : Component
{
    /// <summary>The player's hero (bots never register).</summary>
    public static PlayerController? Instance { get; private set; }

    /// <summary>Set when a run has ended in a loss; cleared by every reload through the level map.</summary>
    public static bool isGameOver;

    // ------------------------------------------------------------------ fields, in the game's order

    /// <summary>Trail effect: shown at rig set-up, hidden at death.</summary>
    [SerializeField] protected internal Node? trail;
    /// <summary>Ray origins on the body for the about-to-hit check.</summary>
    [SerializeField] protected internal Node[] checkPoint = Array.Empty<Node>();
    [SerializeField] protected internal PlayerCheck? playerCheck;
    /// <summary>Duel health bar; its parent is the bar holder.</summary>
    [SerializeField] protected internal Image? imgHp;
    /// <summary>Name label over the body (duel).</summary>
    [SerializeField] protected internal Node? lbName;
    /// <summary>Driven by the duel bot: no pointer, no time-scale changes, no web or hit sounds.</summary>
    public bool isBot;
    /// <summary>Flights take 2.5 times as long.</summary>
    public bool isSlowMove;
    /// <summary>The body switches between "Player" and "PlayerMove" during moves.</summary>
    public bool isChangeLayer = true;
    protected internal PlayerAnimationConrtoller? animController;
    protected internal ACTION_STATE actionState;
    protected internal IDLE_STATE idleState;
    protected internal ROTATE_STATE rotState;
    /// <summary>Aim angle in degrees, [0, 360): 0 up, 90 toward screen left, 180 down, 270 toward screen right.</summary>
    protected internal float zRotate;
    /// <summary>Where the body will go: the corrected landing point of the aimed surface.</summary>
    protected internal Vector3 targetPoint;
    /// <summary>Raw point hit by the aim: where the web end goes.</summary>
    protected internal Vector3 hitPoint;
    protected internal Rigidbody? rig;
    /// <summary>Aim pivot in window pixels: the press point moved 30 px against the facing.</summary>
    protected internal Vector3 posClick;
    /// <summary>The press point, window pixels.</summary>
    protected internal Vector3 checkClick;
    protected internal IDLE_STATE nextState = IDLE_STATE.GROUND;
    /// <summary>False while a flight is under way; also picks which state the idle pose shows.</summary>
    protected internal bool checkCollision = true;
    /// <summary>Unit direction of the current flight.</summary>
    protected internal Vector3 direction;
    /// <summary>The surface or item the web is aimed at.</summary>
    [NotSerialized] public Node? targetObject;
    /// <summary>The surface the hero last landed on. A level may name the one the hero starts on.</summary>
    public Node? lastTarget;
    /// <summary>Optional marker moved to the aim point.</summary>
    public Node? hitTrans;
    /// <summary>Enemy, crate, rock or switch on the aim line.</summary>
    protected internal Node? enemyTarget;
    protected internal CapsuleCollider[] colliders = Array.Empty<CapsuleCollider>();
    /// <summary>What to do when the web end reaches the target.</summary>
    protected internal Action? moveAction;
    /// <summary>Remaining mid-air slow motion, real seconds.</summary>
    protected internal float countTimeSlowmotion;
    /// <summary>How long the current press has lasted, real seconds.</summary>
    protected internal float countTimeHover;
    protected internal bool isShield;
    /// <summary>The web is pulling an item or enemy: presses are ignored.</summary>
    protected internal bool isPull;
    protected internal bool isInputDown;
    protected internal bool isWin;
    /// <summary>Falling after a failed move.</summary>
    protected internal bool isFail;
    /// <summary>The kill slow motion is running.</summary>
    protected internal bool isShowPerform;
    /// <summary>Moving along a web (<see cref="CheckMove"/>).</summary>
    protected internal bool isMove;
    /// <summary>Releases are accepted.</summary>
    protected internal bool canControl;
    /// <summary>The level's start-game event has been received.</summary>
    protected internal bool isStart;
    protected internal SequenceHandle performSequence;
    protected internal SequenceHandle quickAnimSequence;
    /// <summary>Shield re-bounce cool-down, scaled seconds.</summary>
    protected internal float timeCheckStay;
    protected internal SequenceHandle setStateShileSequence;
    protected internal Node? enemyAboutAttack;
    /// <summary>Revive point: surface, idle state and position.</summary>
    protected internal Node? cacheLastTarget;
    protected internal IDLE_STATE cacheIdle;
    protected internal Vector3 cachePos;
    /// <summary>False makes the next facing update skip once.</summary>
    protected internal bool isRotPlayer = true;
    /// <summary>Aim vector in screen space, y up.</summary>
    protected internal Vector2 vectorLookAt = new(1f, 0f);
    /// <summary>Play has started; set by the screen flow or the tutorial, read by enemies and bosses.</summary>
    [NotSerialized] public bool isStartGame;
    /// <summary>Children the hero object has without a model (the event hero has 5).</summary>
    [SerializeField] protected internal int numbObjectInPlayer = 4;
    /// <summary>Last global time scale this hero set.</summary>
    [NotSerialized] public float timeScale = 1f;
    /// <summary>Real seconds spent at a scale other than 1.</summary>
    protected internal float countTimeCheckTimeScale;
    /// <summary>This body has lost its duel.</summary>
    [NotSerialized] public bool endPvp;
    /// <summary>Immune to bombs and thrown weapons.</summary>
    public bool noBomAttack;
    /// <summary>A duel hit reaction is running.</summary>
    [NotSerialized] public bool isOnHit;
    /// <summary>Duel health; the bar shows hp / 3.</summary>
    public int hp;
    /// <summary>Layer to return to when a hit reaction ends.</summary>
    protected internal string cacheLayer = "";
    protected internal Material? playerMar;
    /// <summary>Remaining grey-out time, scaled seconds.</summary>
    protected internal float countTimeAlive;
    protected internal int skinId;
    /// <summary>A surface contact received while the hero was not reacting to contacts; replayed when the reaction ends.</summary>
    [NotSerialized] public Collision? cacheENV;

    // ------------------------------------------------------------------ the hero's own bookkeeping

    /// <summary>Length of the move the web will start when it arrives (slide or flight), seconds.</summary>
    protected internal float moveTime;

    // Made once, so moves and delays allocate nothing.
    Action? _rockAction, _switchAction, _slideXAction, _slideYAction, _flightAction, _slideDone, _arrive, _ropeGoEnd, _earlyPose, _applyRadius;
    DelayedCall? _quickAnim, _radiusCall;
    Action<float, string?>? _timeScaleWritten;
    Clock? _watchedClock;
    COLLIDER_TYPE _pendingRadius;
    int _earlyPoseState;

    // ------------------------------------------------------------------ queries

    public ACTION_STATE ActionState
    {
        get => actionState;
        protected internal set
        {
            if (actionState == value) return;
            actionState = value;
            EmitHero();
        }
    }

    public IDLE_STATE IdleState
    {
        get => idleState;
        protected internal set
        {
            if (idleState == value) return;
            idleState = value;
            EmitHero();
        }
    }

    /// <summary>+1 or −1: the hero's local scale z.</summary>
    public int Facing => Node.LocalScale.Z < 0f ? -1 : 1;

    public IDLE_STATE GetNextState() => nextState;
    public bool CheckMove() => isMove;
    public int GetSkinId() => skinId;
    public PlayerAnimationConrtoller? AnimController => animController;

    /// <summary>Hides the name label (the gameplay screen's countdown has ended).</summary>
    public void HideName() => lbName?.SetActive(false);

    /// <summary>The level's start-game event: presses and releases count from now on.</summary>
    public void StartGame()
    {
        isStart = true;
        EmitRun("start");
    }

    /// <summary>Waits <paramref name="time"/> seconds of scaled time, then runs <paramref name="action"/>.</summary>
    public IEnumerator<Wait> IE_Event(float time, Action action) => After(time, action);

    /// <summary>The scripted aim of tutorial room 3: the aim vector sweeps from straight up to up-and-right.</summary>
    public void OnChangeRotTut3() =>
        Tween.To(0f, 2.3f, 0.3f, v => vectorLookAt = new Vector2(v, 1f)).SetTarget(this);

    // ------------------------------------------------------------------ event stream

    protected void EmitHero()
    {
        if (!GameEvents.IsOpen) return;
        GameEvents.Emit("hero", ("name", Node.Name), ("action", actionState), ("idle", idleState), ("facing", Facing), ("position", Node.Position));
    }

    protected void EmitLanded(Node? surface)
    {
        if (!GameEvents.IsOpen) return;
        GameEvents.Emit("landed", ("name", Node.Name), ("surface", surface?.Name), ("idle", idleState), ("position", Node.Position));
    }

    // ------------------------------------------------------------------ body helpers

    protected Vector3 Velocity
    {
        get => rig != null ? rig.Velocity : Vector3.Zero;
        set { if (rig != null) rig.Velocity = value; }
    }

    protected bool UseGravity
    {
        set { if (rig != null) rig.UseGravity = value; }
    }
}
