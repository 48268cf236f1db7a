using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Assets;
using Vortana.Engine.Physics;

namespace Vortana.Controller;

// Creation of the hero and its skin model, the rig set-up and the reset of its state.
public partial class PlayerController
{
    const string ModelPathPrefix = "Player/Player_";
    static readonly Vector3 ModelLocalPosition = new(0f, -0.772f, 0f);
    static readonly Vector3 ModelLocalEuler = new(0f, 180f, 0f);
    const float ModelScale = 1.15f;
    /// <summary>The skin every player owns from the start.</summary>
    const int FallbackSkin = 1;

    public override void Awake()
    {
        if (!isBot) Instance = this;
        _rockAction = RockAction;
        _switchAction = SwitchAction;
        _slideXAction = SlideAlongX;
        _slideYAction = SlideAlongY;
        _flightAction = FlightAction;
        _slideDone = SlideDone;
        _arrive = Arrive;
        _ropeGoEnd = OnRopeGoEnd;
        _earlyPose = ShowEarlyPose;
        _applyRadius = ApplyRadius;
        _timeScaleWritten = OnTimeScaleWritten;
        _quickAnim = new DelayedCall(this);
        _radiusCall = new DelayedCall(this);
        InitCombat();
        InitEndOfRun();
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        // A tutorial's scripted hero is copied and destroyed every round: it must not stay on the level's start.
        if (MapView.InstanceOrNull is { } map) map.actionStartGame -= StartGame;
        if (_watchedClock != null) _watchedClock.TimeScaleChanged -= _timeScaleWritten;
        _watchedClock = null;
    }

    /// <summary>Start step (slot 1): the model, the facing and the subscriptions.</summary>
    public override void Start()
    {
        // The frame rate is the host's to choose: the engine has no target-frame-rate setting to ask for 60.
        cachePos = Position;
        cacheIdle = IDLE_STATE.GROUND;
        ReloadCharacterVer2(Data.GetSkinPlayer());
        Node.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        if (!isBot)
        {
            var input = ListenInput.Instance;
            input.actionInputDown += OnInputDown;
            input.actionInputUp += OnInputUp;
        }
        cacheLayer = "Player";
        MapView.Instance.actionStartGame += StartGame;
        if (!isBot && Node.Runtime != null)
        {
            _watchedClock = Node.Runtime.Clock;
            _watchedClock.TimeScaleChanged += _timeScaleWritten;
        }
        if (playerCheck == null) Log.Error($"hero '{Node.Path}' has no landing-point corrector (playerCheck): landing points are not corrected");
    }

    /// <summary>
    /// Slot 2: replaces the skin model by "Player/Player_" + <paramref name="skinId"/>, sets the rig up and
    /// resets the hero's state. Also used by the skin shop and by the revive.
    /// </summary>
    public virtual void ReloadCharacterVer2(int skinId)
    {
        var assets = Node.Runtime?.Assets;
        if (animController == null && skinId != FallbackSkin && assets != null
            && !assets.Exists(ModelPathPrefix + skinId, typeof(Template)) && assets.Exists(ModelPathPrefix + FallbackSkin, typeof(Template)))
        {
            // A hero without any model would never shoot (a stored skin from a damaged or newer store): it
            // wears the first skin instead. The stored choice is left as it is.
            Log.Warn($"hero '{Node.Path}': no model template '{ModelPathPrefix}{skinId}'; wearing skin {FallbackSkin} instead");
            skinId = FallbackSkin;
        }
        var template = Resources.Load<Template>(ModelPathPrefix + skinId);
        if (template == null)
            Log.Error($"hero '{Node.Path}': no model template '{ModelPathPrefix}{skinId}'; the current model is kept");
        else
        {
            if (Node.ChildCount > numbObjectInPlayer)
            {
                for (int i = 0; i < Node.ChildCount; i++)
                {
                    var child = Node.GetChild(i);
                    if (!child.Name.Contains("Player", StringComparison.Ordinal)) continue;
                    World.Destroy(child);
                    // The old model stays a child until the end of the frame; the new one goes first.
                    break;
                }
            }
            var model = MyUtils.createGO(template.Root, Node, Vector3.One, Vector3.Zero, Vector3.Zero);
            this.skinId = skinId;
            CheckPlayerWhenCreate(model, skinId);
        }
        InitRig();
        ResetAttribute();
    }

    /// <summary>Slot 3: called once a new model is in place. Empty for the player; the bot re-colours its model.</summary>
    public virtual void OnCreateModel(int skinId) { }

    /// <summary>
    /// The model check: places the new model as the first child, finds its pose and web controller and hooks
    /// the hero to it. It runs at once, inside the reload, so the controller is ready when the reload returns.
    /// </summary>
    protected void CheckPlayerWhenCreate(Node? model, int skinId)
    {
        if (model == null) return;
        model.SetAsFirstSibling();
        model.LocalPosition = ModelLocalPosition;
        model.LocalEulerAngles = ModelLocalEuler;
        model.LocalScale *= ModelScale;
        var controller = Node.GetChild(0).GetComponent<PlayerAnimationConrtoller>();
        if (controller == null)
        {
            Log.Error($"model '{model.Name}' has no PlayerAnimationConrtoller on its root: the hero cannot pose or shoot");
            animController = null;
            return;
        }
        animController = controller;
        controller.Init();
        controller.OnRopeGoEnd += _ropeGoEnd;
        OnCreateModel(skinId);
    }

    /// <summary>The rigid body and capsules, the resting layer, the trail.</summary>
    protected void InitRig()
    {
        rig = GetComponent<Rigidbody>();
        colliders = Node.GetComponentsInChildren<CapsuleCollider>();
        if (rig == null) Log.Error($"hero '{Node.Path}' has no Rigidbody: it cannot fall, hover or stop");
        else rig.IsKinematic = false;
        if (isChangeLayer) Node.LayerName = "Player";
        isMove = false;
        trail?.SetActive(true);
    }

    /// <summary>Back to a hero standing on a ground, in control, with nothing pending.</summary>
    public void ResetAttribute()
    {
        ActionState = ACTION_STATE.IDLE;
        IdleState = IDLE_STATE.GROUND;
        // The player's own flag: a bot (duel or tutorial) starting a round must not clear the player's loss.
        if (!isBot) isGameOver = false;
        moveAction = null;
        isShield = false;
        isPull = false;
        isInputDown = false;
        countTimeSlowmotion = 0f;
        _launchPending = false;
        isWin = false;
        isFail = false;
        isShowPerform = false;
        checkCollision = true;
        isRotPlayer = true;
        canControl = true;
    }

    /// <summary>
    /// Reshapes the first body capsule for a pose, one frame later (only while the hero is active). Several
    /// requests in one frame: the last one counts.
    /// </summary>
    public void SetRadiusRig(COLLIDER_TYPE type)
    {
        if (!Node.ActiveInHierarchy || _radiusCall == null) return;
        _pendingRadius = type;
        if (!_radiusCall.IsRunning) _radiusCall.Start(0f, _applyRadius!);
    }

    void ApplyRadius()
    {
        if (colliders.Length == 0 || !colliders[0]) return;
        var c = colliders[0];
        (int axis, float height, float radius, Vector3 center) = _pendingRadius switch
        {
            COLLIDER_TYPE.ATTACK_1 => (2, 2.3f, 0.58f, new Vector3(0f, 0.1f, -0.1f)),
            COLLIDER_TYPE.ATTACK_2 => (2, 2.3f, 0.58f, new Vector3(0.2f, 0.15f, -0.1f)),
            COLLIDER_TYPE.ATTACK_3 => (1, 1.8f, 0.34f, new Vector3(0f, 0.42f, -0.1f)),
            _ => (1, 1.8f, 0.34f, new Vector3(0f, 0.1f, -0.1f)),
        };
        // Setting a size rebuilds the shape in the physics world: only touch what changes.
        if (c.Direction != axis) c.Direction = axis;
        if (c.Height != height) c.Height = height;
        if (c.Radius != radius) c.Radius = radius;
        if (c.Center != center) c.Center = center;
    }
}
