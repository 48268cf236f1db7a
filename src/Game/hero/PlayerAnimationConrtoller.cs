using System.Numerics;
using CoreSound;
using Utils;
using Vortana.Engine;
using Vortana.Engine.Animation;
using Vortana.Engine.Platform;
using Vortana.Engine.Rendering;
using WebLine = Vortana.Controller.Direction;

namespace Vortana.Controller;

/// <summary>
/// The skin model's poses and web lines. It turns the hero's requests into triggers and states of the model's
/// state machine (a few at a time, so the machine sees each), scrubs the aim pose along the aim angle, keeps
/// the pose in step with the hero, flashes the body when it is hit, and runs the web: the shot from the hand,
/// the growing line, the reel-in, the pull of whatever is on the line and the splat where it lands.
/// </summary>
public class PlayerAnimationConrtoller : Component
{
    const float QueueStep = 0.25f;
    const float DirectRefireWindow = 0.15f;
    const float QueuedRefireWindow = 0.25f;
    const float RefireDelay = 0.22f;
    const float WatchdogPeriod = 0.5f;
    const float HitFlashGap = 0.1f;
    const float SplatLife = 1f;
    /// <summary>The growing web aims for a segment length of the shot's distance over this.</summary>
    const float RopeLengthDivisor = 36f;

    // ------------------------------------------------------------------ fields, in the game's order

    /// <summary>The model's main animator.</summary>
    public Animator? anim;
    /// <summary>Aim node, turned to the aim every frame.</summary>
    [SerializeField] protected internal Node? direction;
    /// <summary>A point along the aim node's up axis, turning with it.</summary>
    [SerializeField] protected internal Node? up;
    /// <summary>Aim arrow; its first child is the pointer that turns.</summary>
    public Node? arrow;
    /// <summary>Hit-flash animator; the first child of its node carries the hit-layer mesh.</summary>
    public Animator? animHit;
    public MeshRenderer? meshRenderer;
    public RopeBridge? ropeL;
    public RopeBridge? ropeR;
    /// <summary>Run when a web end reaches its target.</summary>
    public Action? OnRopeGoEnd;
    protected internal string? animationName;
    protected internal float targetValue;
    protected internal RopeBridge? _currentRope;
    protected internal RopeBridge? _otherRope;
    protected internal string currentNameAnim = "idle1";
    protected internal string lastNameAnim = "";
    protected internal string lastPlayAnimName = "";
    protected internal bool isFlip;
    protected internal readonly List<string> listCacheAnim = new(8);
    /// <summary>Queue timer, real seconds.</summary>
    protected internal float countTimeCheck;
    /// <summary>Time since level load of the last aim-pose update.</summary>
    protected internal float countTimePlayAnim;
    protected internal SequenceHandle cacheSequence;
    protected internal Action? actionCache;
    protected internal PlayerController? controller;
    /// <summary>Web growth clock and its end, scaled seconds.</summary>
    protected internal float countTimeMove;
    protected internal float totalTimeMove;
    protected internal float ropeLength;
    /// <summary>Pose watchdog clock, scaled seconds.</summary>
    protected internal float countTimeCheckAnim;
    protected internal bool isCheckAnim;
    protected internal bool isOnHit;
    protected internal float cacheTimeHit;

    // ------------------------------------------------------------------ bookkeeping

    struct Splat { public Node Fx; public double ReturnAt; }
    readonly List<Splat> _splats = new(4);
    bool _splatPending;
    DelayedCall? _refire, _pullOff;
    Action? _refireAction, _offRope, _webArrived;

    public Node? Direction => direction;
    public Node? Up => up;

    // Pose and state names, made once.
    static readonly string[] IdleNames = Names("idle", 6);
    static readonly string[] SeeNames = Names("see", 6);
    static readonly string[] SwingNames = Names("swing", 6);
    static readonly string[] AttackNames = Names("attack", 4);
    static readonly string[] SwingStates = Names("Swing_0", 6);
    static readonly string[] AttackStates = Names("Attack_0", 4);
    static readonly string[] AimClips = { "Aim_Ground", "Aim_Ground", "Aim_Wall", "Aim_Celing", "Aim_Air" };
    // The aim clip is played every frame while aiming: by hash, which looks it up without building any text.
    static readonly int[] AimHashes = Array.ConvertAll(AimClips, Animator.StringToHash);
    int _animationHash;

    static string[] Names(string prefix, int count)
    {
        var a = new string[count];
        for (int i = 0; i < count; i++) a[i] = prefix + i;
        return a;
    }

    // Knocked back off a shield the hero is in the air: it takes the mid-air poses (the model has no fifth set).
    static int PoseState(int state) => state == (int)IDLE_STATE.TURN_BACK ? (int)IDLE_STATE.AIR : state;

    static string PoseName(string[] table, string prefix, int state) => (uint)state < (uint)table.Length ? table[state] : prefix + state;

    public override void Awake()
    {
        _refire = new DelayedCall(this);
        _pullOff = new DelayedCall(this);
        _refireAction = Refire;
        _offRope = OffRope;
        _webArrived = WebArrived;
    }

    /// <summary>Called once the model is in place under the hero.</summary>
    public void Init()
    {
        DetachEnd(ropeL);
        DetachEnd(ropeR);
        OffRope();
        ActiveArrow(false);   // the arrow only shows while aiming
        controller = Node.Parent?.GetComponent<PlayerController>();
        CheckVocabulary();
        anim?.Play("Aim_Ground_Idle");
    }

    // The web ends live in the world so they stay where the web stuck while the hero moves.
    static void DetachEnd(RopeBridge? rope)
    {
        var end = rope != null ? rope.EndPoint : null;
        if (end != null && end.Parent != null) end.SetParent(null, true);
    }

    public override void OnDestroy()
    {
        // The detached web ends would outlive a replaced model.
        DestroyEnd(ropeL);
        DestroyEnd(ropeR);
    }

    static void DestroyEnd(RopeBridge? rope)
    {
        var end = rope != null ? rope.EndPoint : null;
        if (end != null && end.Exists && end.Parent == null) World.Destroy(end);
    }

    // ------------------------------------------------------------------ per frame

    public override void Update()
    {
        // Trigger queue: one trigger every 0.25 real seconds.
        if (listCacheAnim.Count > 0)
        {
            countTimeCheck += Time.UnscaledDeltaTime;
            if (countTimeCheck >= QueueStep)
            {
                countTimeCheck = 0f;
                listCacheAnim.RemoveAt(0);
                CheckQueued();
            }
        }

        // Web growth, on the clock's raw seconds.
        if (countTimeMove < totalTimeMove)
        {
            countTimeMove += Time.DeltaTime;
            if (_currentRope != null) _currentRope.ropeSegLen = ropeLength * MathF.Min(countTimeMove, 1f);
        }

        // Pose watchdog: while the finger is up, an idle pose the machine did not reach is asked for again.
        if (Input.PointerDown) { countTimeCheckAnim = 0f; isCheckAnim = false; }
        if (Input.PointerUp) { countTimeCheckAnim = 0f; isCheckAnim = true; }
        if (isCheckAnim)
        {
            countTimeCheckAnim += Time.DeltaTime;
            if (countTimeCheckAnim > WatchdogPeriod)
            {
                countTimeCheckAnim = 0f;
                if (anim != null && lastNameAnim.Length > 0 && !CheckAnimNameIsIdle(lastNameAnim, anim.GetCurrentClipName(0)))
                    anim.SetTrigger(lastNameAnim);
            }
        }

        ReturnSplats();
    }

    /// <summary>
    /// True when the clip playing fits the pose asked for, or when there is nothing to check (a death, a
    /// pose that is not an idle). The air idle never fits, so it is asked for again every half second.
    /// </summary>
    public static bool CheckAnimNameIsIdle(string animName, string nameCheck)
    {
        if (nameCheck.Contains("die", StringComparison.Ordinal) || animName.Contains("die", StringComparison.Ordinal)
            || !animName.Contains("idle", StringComparison.Ordinal)) return true;
        return animName switch
        {
            "idle1" => nameCheck is "Ground_Idle" or "Ground_Rebounce",
            "idle2" => nameCheck is "Wall_Idle" or "Wall_Rebounce",
            "idle3" => nameCheck is "Celing_Idle" or "Celing_Rebounce",
            _ => false,
        };
    }

    // ------------------------------------------------------------------ trigger queue

    /// <summary>Asks for a trigger; triggers are spread out so the state machine sees each one.</summary>
    public void PlayAnim(string trigger)
    {
        listCacheAnim.Add(trigger);
        CheckDirect();
    }

    void CheckDirect()
    {
        // A third waiting trigger replaces the second.
        if (listCacheAnim.Count == 3) { listCacheAnim.RemoveAt(1); return; }
        if (listCacheAnim.Count != 1) return;
        countTimeCheck = 0f;
        if (lastPlayAnimName.Length > 2) ResetTrigger(lastPlayAnimName);
        Fire(listCacheAnim[0], DirectRefireWindow);
    }

    void CheckQueued()
    {
        if (listCacheAnim.Count == 0) return;
        if (lastPlayAnimName.Length > 0) ResetTrigger(lastPlayAnimName);
        Fire(listCacheAnim[0], QueuedRefireWindow);
    }

    void Fire(string trigger, float refireWindow)
    {
        lastPlayAnimName = trigger;
        anim?.SetTrigger(trigger);
        controller?.SetRadiusRig(COLLIDER_TYPE.NORMAL);
        _refire!.Stop();
        actionCache = null;
        // An idle asked for right after an aim (the machine was frozen on the aim clip) may be missed: fire it again.
        if (trigger.Contains("idle", StringComparison.Ordinal) && Time.TimeSinceLevelLoad - countTimePlayAnim < refireWindow)
        {
            actionCache = _refireAction;
            cacheSequence = _refire.Start(RefireDelay, _refireAction!);
        }
    }

    void Refire()
    {
        anim?.SetTrigger(lastPlayAnimName);
        controller?.SetRadiusRig(COLLIDER_TYPE.NORMAL);
        actionCache = null;
    }

    void ResetTrigger(string name) => anim?.ResetTrigger(name);

    // ------------------------------------------------------------------ poses

    /// <summary>The idle pose of an idle state (1 ground, 2 wall, 3 ceiling, 4 air); the web is let go.</summary>
    public void PlayAnimIdle(int state) => PlayAnimIdle(state, true);

    /// <summary>
    /// The idle pose of an idle state. <paramref name="letGoOfWeb"/> false keeps the web line shown: the
    /// landing pose a flight to a ground or ceiling starts just before it arrives must not drop the web
    /// that is still pulling the hero (a flight to a wall keeps it to the end too); the landing lets it go.
    /// </summary>
    public void PlayAnimIdle(int state, bool letGoOfWeb)
    {
        var name = PoseName(IdleNames, "idle", PoseState(state));
        currentNameAnim = name;
        if (name == lastNameAnim) return;
        ActiveArrow(false);
        lastNameAnim = name;
        PlayAnim(name);
        SetSpeed(1f);
        if (letGoOfWeb) OffRope();
    }

    /// <summary>The aim pose of an idle state, with the arrow at the hand that will shoot.</summary>
    public void PlayAnimSee(int state)
    {
        var name = PoseName(SeeNames, "see", PoseState(state));
        currentNameAnim = name;
        ActiveArrow(false);
        if (name == lastNameAnim) return;
        lastNameAnim = name;
        PlayAnim(name);
        int clip = (uint)state < (uint)AimClips.Length ? state : 1;
        animationName = AimClips[clip];
        _animationHash = AimHashes[clip];
        targetValue = 0f;
        ActiveArrow(true);
        var line = (state > 1) != isFlip ? ropeR : ropeL;
        var hand = line != null ? line.Node.Parent : null;
        if (arrow != null && hand != null)
        {
            arrow.SetParent(hand, true);
            arrow.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>The swing pose of a move, with a web line shown when asked.</summary>
    public void PlayAnimSwing(int state, bool showRope)
    {
        var name = PoseName(SwingNames, "swing", PoseState(state));
        currentNameAnim = name;
        ActiveArrow(false);
        if (name == lastNameAnim) return;
        // A swing that keeps its web only swaps the line: hiding it quietly keeps the "off" event for a web
        // that really goes away.
        if (showRope) { Hide(ropeL); Hide(ropeR); }
        else OffRope();
        if (lastNameAnim == "see2")
        {
            // From the wall aim the swing starts at once.
            anim?.Play(PoseName(SwingStates, "Swing_0", state));
            controller?.SetRadiusRig(COLLIDER_TYPE.NORMAL);
        }
        else PlayAnim(name);
        SetSpeed(1f);
        lastNameAnim = name;
        if (showRope) ActiveRope(state <= 3 ? WebLine.LEFT : WebLine.RIGHT);
    }

    /// <summary>One of the three attack poses; the body capsule takes the pose's shape.</summary>
    public void PlayAnimAttack(int state)
    {
        var name = PoseName(AttackNames, "attack", state);
        currentNameAnim = name;
        ActiveArrow(false);
        if (name == lastNameAnim) return;
        lastNameAnim = name;
        listCacheAnim.Clear();
        anim?.Rebind();
        anim?.Play(PoseName(AttackStates, "Attack_0", state));
        var shape = state switch { 1 => COLLIDER_TYPE.ATTACK_1, 2 => COLLIDER_TYPE.ATTACK_2, 3 => COLLIDER_TYPE.ATTACK_3, _ => COLLIDER_TYPE.NORMAL };
        controller?.SetRadiusRig(shape);
        SetSpeed(1f);
    }

    /// <summary>The death pose (also the knock-back of a duel hit).</summary>
    public void PlayAnimDie()
    {
        lastNameAnim = "die";
        listCacheAnim.Clear();
        anim?.SetTrigger("die");
    }

    /// <summary>A running pose goes back to normal speed; a pose frozen by aiming stays frozen.</summary>
    public void UpdateSpeed()
    {
        if (anim != null && anim.Speed > 0f) anim.Speed = 1f;
    }

    void SetSpeed(float speed)
    {
        if (anim != null) anim.Speed = speed;
    }

    /// <summary>
    /// The aim pose follows the aim angle (degrees, 0 up): the aim clip is held at the angle's share of a turn
    /// (mirrored when the hero faces −1) and the arrow points along the aim.
    /// </summary>
    public void StartRecord(float value)
    {
        targetValue = value;
        SetSpeed(0f);
        if (arrow != null)
        {
            arrow.Rotation = Quaternion.Identity;
            if (arrow.ChildCount > 0) TurnPointer(arrow, arrow.GetChild(0), value);
        }
        float facing = controller != null && controller.Node.LocalScale.Z < 0f ? -1f : 1f;
        if (anim != null && animationName != null)
            anim.Play(_animationHash, 0, facing > 0f ? value / 360f : 1f - value / 360f);
        controller?.SetRadiusRig(COLLIDER_TYPE.NORMAL);
        countTimePlayAnim = Time.TimeSinceLevelLoad;
    }

    // The pointer's local turn is (0, 0, angle); under a mirrored hero the same turn would point the other way
    // on screen, so it is worked out in the arrow's own space.
    static void TurnPointer(Node arrow, Node pointer, float angle)
    {
        float rad = angle * MathX.Deg2Rad;
        var aim = new Vector3(-MathF.Sin(rad), MathF.Cos(rad), 0f);
        var forward = Vector3.UnitZ;
        if (Matrix4x4.Invert(arrow.WorldMatrix, out var inv) && inv.GetDeterminant() < 0f)
        {
            aim = Vector3.TransformNormal(aim, inv);
            forward = Vector3.TransformNormal(forward, inv);
            pointer.LocalRotation = MathX.LookRotation(forward, aim);
        }
        else pointer.LocalRotation = MathX.Euler(0f, 0f, angle);
    }

    public void ActiveArrow(bool on) => arrow?.SetActive(on);

    // ------------------------------------------------------------------ hit flash

    /// <summary>Hit flash on or off; changes closer than 0.1 s to the last one are dropped.</summary>
    public void OnHit(bool enable)
    {
        if (isOnHit == enable) return;
        float now = Time.TimeSinceLevelLoad;
        if (now - cacheTimeHit <= HitFlashGap) return;
        isOnHit = enable;
        cacheTimeHit = now;
        animHit?.SetTrigger(enable ? "OnHit" : "OnNormal");
    }

    /// <summary>The hit-layer mesh: on the first child of the hit animator's node.</summary>
    public MeshRenderer? GetMesh()
    {
        var n = animHit != null ? animHit.Node : null;
        return n != null && n.ChildCount > 0 ? n.GetChild(0).GetComponent<MeshRenderer>() : null;
    }

    public void SetFlip(bool flip) => isFlip = flip;

    public IEnumerator<Wait> IE_Event(float time, Action action) => After(time, action);

    // ------------------------------------------------------------------ web lines

    public void ActiveRope(WebLine side)
    {
        var shown = side == WebLine.LEFT ? ropeL : ropeR;
        var hidden = side == WebLine.LEFT ? ropeR : ropeL;
        shown?.Node.SetActive(true);
        hidden?.Node.SetActive(false);
        _currentRope = shown;
        _otherRope = hidden;
    }

    /// <summary>Hides both web lines and stops whatever moves their nodes.</summary>
    public void OffRope()
    {
        bool wasShown = IsShown(ropeL) || IsShown(ropeR);
        Hide(ropeL);
        Hide(ropeR);
        if (wasShown) EmitWeb("off", Vector3.Zero, 0f);
    }

    static bool IsShown(RopeBridge? rope) => rope != null && rope.Node.ActiveSelf;

    static void Hide(RopeBridge? rope)
    {
        if (rope == null) return;
        rope.Node.SetActive(false);
        rope.Node.DOKill();
    }

    /// <summary>Stops the web ends where they are.</summary>
    public void OffActionRope()
    {
        if (ropeL?.EndPoint != null) ropeL.EndPoint.DOKill();
        if (ropeR?.EndPoint != null) ropeR.EndPoint.DOKill();
    }

    /// <summary>
    /// Shoots the web: the end leaves the hand and travels to <paramref name="point"/> (the right-hand line
    /// unless the hero stands on a ground). On arrival the hero's move starts and, with
    /// <paramref name="isCreateFxWeb"/>, a splat shows where the web stuck.
    /// </summary>
    public void SetRopeEndPoint(Vector3 point, Vector3 dir, IDLE_STATE nextState, IDLE_STATE currentState, bool isCreateFxWeb)
    {
        ActiveRope(currentState != IDLE_STATE.GROUND ? WebLine.RIGHT : WebLine.LEFT);
        ActiveArrow(false);
        if (controller == null || !controller.isBot) SoundManager.InstanceOrNull?.Play("WebSwing");

        // A pull's pending hide belongs to the last web, not this one.
        _pullOff!.Stop();
        _splatPending = isCreateFxWeb;
        var rope = _currentRope;
        var end = rope != null ? rope.EndPoint : null;
        if (rope == null || end == null)
        {
            // A model without its web line still moves the hero.
            EmitWeb("shot", point, 0f);
            WebArrived();
            return;
        }

        end.DOKill();
        var start = rope.StartPoint != null ? rope.StartPoint.Position : Node.Position;
        end.Position = start;
        var otherEnd = _otherRope != null ? _otherRope.EndPoint : null;
        if (otherEnd != null) otherEnd.Position = point;

        float d = Vector3.Distance(start, point);
        countTimeMove = 0f;
        float speed = d < GameData.DistanceCheckRopeFar ? GameData.SpeedRopeNear : GameData.SpeedRopeFar;
        totalTimeMove = speed > 0f ? MathF.Min(d / speed, GameData.TimeMaxRopeMove) : GameData.TimeMaxRopeMove;

        ropeLength = d / RopeLengthDivisor;
        Tween.Kill(rope);   // the last reel-in must not fight the growth of this web
        rope.ropeSegLen = 0f;

        end.DOMove(point, totalTimeMove).OnComplete(_webArrived);
        EmitWeb("shot", point, totalTimeMove);
    }

    void WebArrived()
    {
        EmitWeb("arrived", _currentRope?.EndPoint?.Position ?? Node.Position, 0f);
        OnRopeGoEnd?.Invoke();
        if (_splatPending) CreateFxWeb();
    }

    /// <summary>
    /// Reels the web in over a move of <paramref name="time"/> seconds toward <paramref name="targetPoint"/>;
    /// whatever is on the line (<paramref name="pullObject"/>) is dragged to the hero on the way.
    /// </summary>
    public void RopePullBack(float time, Vector3 targetPoint, Node? pullObject)
    {
        var rope = _currentRope;
        if (rope == null) return;
        float from = rope.ropeSegLen;
        float duration = time;
        // A shield enemy holds its ground: the web only shortens. Any other enemy on the line is told it is pulled.
        if (pullObject && PlayerController.PullsEnemy(pullObject!))
        {
            var model = Node.Position;
            float v = time > 0f ? Vector3.Distance(targetPoint, model) / time : 0f;
            float toObject = Vector3.Distance(pullObject!.Position, model);
            float pullSpeed = GameData.PullSpeed;
            bool moving = v > 0f && float.IsFinite(v);
            float tOff = moving ? toObject / (v + v * pullSpeed) : 0f;
            _pullOff!.Start(tOff, _offRope!);
            float tPull = moving && pullSpeed > 0f ? toObject / (pullSpeed * v) : 0f;
            // A crate pulled in drops its hint; a tutorial crate kicks itself on arrival.
            var crate = pullObject.GetComponent<Vortana.View.BoxView>();
            crate?.DeActiveTutorial();
            var move = pullObject.DOMove(model, tPull);
            if (crate != null && crate.CheckTutorial())
            {
                _pulledCrate = pullObject;
                move.OnComplete(_kickPulledCrate ??= KickPulledCrate);
            }
            rope.EndPoint?.DOMove(model, tPull);
            controller?.PullItem(tPull);
            duration = tOff;
        }
        Tween.Kill(rope);
        Tween.To(from, 0.01f, duration, rope.SetSegLen).SetTarget(rope);
    }

    Node? _pulledCrate;
    Action? _kickPulledCrate;

    void KickPulledCrate()
    {
        var crate = _pulledCrate;
        _pulledCrate = null;
        if (crate != null && crate.Exists && controller != null) controller.KickTheBox(crate);
    }

    /// <summary>A web splat from the pool where the web stuck; it goes back after a second.</summary>
    public void CreateFxWeb()
    {
        var pool = ControlPool.InstanceOrNull;
        var other = _otherRope;
        var end = other != null ? other.EndPoint : null;
        if (pool == null || end == null) return;
        var fx = pool.CreatePoolByType(null, POOL_TYPE.FX_WEB);
        if (fx == null) return;
        fx.SetParent(null, true);
        var endPos = end.Position;
        var startPos = other!.StartPoint != null ? other.StartPoint.Position : endPos;
        var next = controller != null ? controller.GetNextState() : IDLE_STATE.GROUND;
        bool flat = next == IDLE_STATE.GROUND || next == IDLE_STATE.CELING;
        fx.LocalEulerAngles = new Vector3(0f, endPos.X > startPos.X ? -10f : 10f, flat ? 90f : 0f);
        fx.LocalScale = Vector3.One;
        fx.Position = endPos;
        _splats.Add(new Splat { Fx = fx, ReturnAt = Node.Runtime!.Clock.Time + SplatLife });
    }

    void ReturnSplats()
    {
        if (_splats.Count == 0) return;
        double now = Node.Runtime!.Clock.Time;
        for (int i = _splats.Count - 1; i >= 0; i--)
        {
            var s = _splats[i];
            if (s.ReturnAt > now) continue;
            _splats.RemoveAt(i);
            // A splat that went back on its own (or was destroyed) is left alone.
            if (s.Fx.Exists && s.Fx.ActiveSelf && ObjectPool.IsSpawned(s.Fx)) ControlPool.InstanceOrNull?.Remove(s.Fx);
        }
    }

    void EmitWeb(string what, Vector3 point, float time)
    {
        if (!GameEvents.IsOpen) return;
        GameEvents.Emit("web", ("name", controller != null ? controller.Node.Name : Node.Name), ("what", what), ("point", point), ("time", time),
            ("line", _currentRope == ropeR ? "right" : "left"));
    }

    // ------------------------------------------------------------------ data checks

    static readonly string[] RequiredTriggers =
    {
        "idle1", "idle2", "idle3", "idle4", "see1", "see2", "see3", "see4", "swing1", "swing2", "swing3", "swing4", "die",
    };
    static readonly string[] RequiredStates =
    {
        "Aim_Ground_Idle", "Swing_01", "Swing_02", "Swing_03", "Swing_04", "Attack_01", "Attack_02", "Attack_03",
        "Aim_Ground", "Aim_Wall", "Aim_Celing", "Aim_Air",
    };
    static readonly string[] RequiredHitTriggers = { "OnHit", "OnNormal" };
    static readonly HashSet<AnimatorController> Checked = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The model's state machines must know every pose name the hero asks for; a missing one is reported
    /// once per state machine, naming its file, instead of the pose silently never showing.
    /// </summary>
    void CheckVocabulary()
    {
        if (anim == null || anim.Controller == null) { Log.Error($"model '{Node.Path}': no animator with a state machine for its poses"); return; }
        if (ropeL == null || ropeR == null) Log.Error($"model '{Node.Path}': a web line (ropeL, ropeR) is missing");
        var missing = MissingNames(anim, RequiredTriggers, RequiredStates);
        if (missing.Count > 0 && Checked.Add(anim.Controller))
            Log.Error($"{anim.Controller.Source}: the hero's poses need {string.Join(", ", missing)}");
        if (animHit?.Controller != null)
        {
            var hitMissing = MissingNames(animHit, RequiredHitTriggers, Array.Empty<string>());
            if (hitMissing.Count > 0 && Checked.Add(animHit.Controller))
                Log.Error($"{animHit.Controller.Source}: the hit flash needs {string.Join(", ", hitMissing)}");
        }
    }

    /// <summary>The trigger and state names an animator's state machine lacks (for data checks and tests).</summary>
    public static List<string> MissingNames(Animator animator, IReadOnlyList<string> triggers, IReadOnlyList<string> states)
    {
        var missing = new List<string>();
        var c = animator.Controller;
        if (c == null) { missing.Add("a state machine"); return missing; }
        foreach (var t in triggers)
        {
            int i = c.FindParameter(t);
            if (i < 0 || c.Parameters[i].Type != AnimatorParameterType.Trigger) missing.Add($"trigger '{t}'");
        }
        foreach (var s in states)
        {
            bool found = false;
            foreach (var layer in c.Layers) if (layer.FindState(s) >= 0) { found = true; break; }
            if (!found) missing.Add($"state '{s}'");
        }
        return missing;
    }
}
