using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Assets;
using Vortana.Engine.Rendering;
using Vortana.Engine.UI;

namespace Vortana.Duel;

/// <summary>
/// A duel opponent: a second hero body that presses, aims and lets go by itself. On its turn (the duel
/// controller's queue) it presses, sweeps its aim from pointing right to the hero in <see cref="TIME_SEE"/>
/// seconds and lets go on the first frame after the sweep; it queues again when its move, or a hit that
/// threw it, ends in an idle pose. It wears a skin of its own with the bot colour on its chest band.
/// </summary>
public sealed class BotPvp : PlayerController
{
    const string BotMaterialPath = "Material/M_Bot";
    /// <summary>The skin with a second material over its suit: that one takes the bot colour.</summary>
    public const int TwoMaterialSkin = 14;
    const float WallIdleAgain = 0.2f;

    static readonly string[] Names = { "Nova", "Blaze", "Vex", "Kira", "Jax", "Rook", "Zed", "Mako" };

    /// <summary>The hero to aim at.</summary>
    public PlayerController? player;
    /// <summary>Seconds the aim takes to turn from its rest direction to the hero.</summary>
    public float TIME_SEE = 0.5f;
    /// <summary>Aim progress: 0 at the press, 1 when the aim is on the hero.</summary>
    [NotSerialized] public float timeSee = 1f;
    /// <summary>Direction from the bot to the hero, taken at the press.</summary>
    [NotSerialized] public Vector2 playerLook;
    /// <summary>Given an attack (or a hit) and not yet back in the queue.</summary>
    [NotSerialized] public bool isAttack;

    // An aim in progress: the release comes on the first frame its progress has reached 1, even when the sum
    // of the frame times lands on 1 exactly.
    bool _aiming;
    Action? _startGameBot, _wallAgain;

    public static string ModelPath(int skin) => "Player/Player_" + skin.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>True while the bot is aiming (pressed, not yet let go).</summary>
    public bool IsAiming => _aiming;

    public override void Awake()
    {
        isBot = true;
        base.Awake();
        _startGameBot = StartGameBot;
        _wallAgain = WallAgain;
    }

    public override void Start()
    {
        base.Start();
        var map = MapView.InstanceOrNull;
        if (map != null) map.actionStartGame += _startGameBot;
        cacheLayer = "PlayerBack";
        var machine = PvpMachine.Instance;
        machine?.AddBot(this);
        player ??= Instance;
        if (lbName != null && lbName.GetComponent<Label>() is { } label)
        {
            int n = machine != null ? machine.NumberOf(this) : 1;
            label.Text = Names[(skinId + n * 3) % Names.Length];
        }
    }

    public override void OnDestroy()
    {
        if (MapView.InstanceOrNull is { } map) map.actionStartGame -= _startGameBot;
        base.OnDestroy();
    }

    /// <summary>Slot 2: the bot wears a skin the duel gives it, not the player's, and clings to its wall.</summary>
    public override void ReloadCharacterVer2(int skinId)
    {
        int botSkin = PvpMachine.Instance?.CreateBossSkinId(skinId) ?? 2;
        cacheIdle = IDLE_STATE.WALL;
        idleState = IDLE_STATE.WALL;
        nextState = IDLE_STATE.WALL;
        base.ReloadCharacterVer2(botSkin);
        animController?.PlayAnimIdle((int)IDLE_STATE.WALL);
        IdleState = IDLE_STATE.WALL;
        if (Node.ActiveInHierarchy) StartSequence(After(WallIdleAgain, _wallAgain!));
    }

    void WallAgain() => IdleState = IDLE_STATE.WALL;

    /// <summary>Slot 3: the bot colour goes on the model (over the second material of the two-material skin).</summary>
    public override void OnCreateModel(int skinId)
    {
        var source = Resources.Load<Material>(BotMaterialPath);
        if (source == null) return;
        var copy = new Material(source) { Name = source.Name + " (Instance)" };
        var mesh = BotMesh(animController, skinId);
        if (mesh == null) return;
        if (skinId == TwoMaterialSkin && mesh.MaterialCount >= 2)
        {
            var second = mesh.Materials[1];
            second?.Lerp(second, copy, 1f);
        }
        else mesh.Material = copy;
    }

    /// <summary>
    /// The mesh a bot's colour and its grey-out go on: the chest band of the hit layer; for the two-material
    /// skin the first mesh that has a second material (the band has one, the suit two).
    /// </summary>
    internal static MeshRenderer? BotMesh(PlayerAnimationConrtoller? anim, int skinId)
    {
        if (anim == null) return null;
        var band = anim.GetMesh();
        if (skinId != TwoMaterialSkin) return band ?? anim.meshRenderer;
        if (band != null && band.MaterialCount >= 2) return band;
        if (anim.meshRenderer != null && anim.meshRenderer.MaterialCount >= 2) return anim.meshRenderer;
        return band ?? anim.meshRenderer;
    }

    // The level's start-game event: the bot is ready for its first turn, and its name goes with the countdown.
    void StartGameBot()
    {
        PvpMachine.Instance?.AddAction(this);
        HideName();
    }

    /// <summary>The duel controller's turn for this bot: press and aim at the hero.</summary>
    public void Attack()
    {
        if (isAttack || endPvp) return;
        isAttack = true;
        OnInputDown();
        if (!isInputDown)
        {
            // the body could not take the press (still falling from a pull, say): its turn goes back in line
            isAttack = false;
            PvpMachine.Instance?.AddAction(this);
            return;
        }
        var target = player ?? Instance;
        var to = target != null ? target.Position - Position : Vector3.Zero;
        var flat = new Vector2(to.X, to.Y);
        playerLook = flat.LengthSquared() > 1e-12f ? Vector2.Normalize(flat) : new Vector2(1f, 0f);
        timeSee = 0f;
        _aiming = true;
        OnSeePlayer();
    }

    /// <summary>The aim: from pointing right to the hero, by the aim progress.</summary>
    public void OnSeePlayer()
    {
        float w = Math.Clamp(timeSee, 0f, 1f);
        vectorLookAt = Vector2.Lerp(new Vector2(1f, 0f), playerLook, w);
    }

    /// <summary>Slot 6: the aim sweep and its release, then the hero's own step (rays, target).</summary>
    public override void Update()
    {
        if (_aiming)
        {
            if (timeSee < 1f)
            {
                float span = TIME_SEE > 0f ? TIME_SEE : 1e-3f;
                timeSee += Time.DeltaTime / span;
                OnSeePlayer();
            }
            else
            {
                timeSee = 1f;
                _aiming = false;
                OnInputUp();
                if (isInputDown)
                {
                    // the release was refused: let go all the same, or the turn never ends
                    isInputDown = false;
                    PlayAnimIdle();
                }
            }
        }
        base.Update();
    }

    /// <summary>Slot 8: the idle pose; an attack or hit that ends here puts the bot back in the queue.</summary>
    public override void PlayAnimIdle()
    {
        base.PlayAnimIdle();
        Requeue();
    }

    void Requeue()
    {
        if (!isAttack) return;
        isAttack = false;
        if (!endPvp) PvpMachine.Instance?.AddAction(this);
    }

    /// <summary>
    /// Slot 10: the end of a move. Unlike the player's it ends even when knocked back (the bot lands where it
    /// falls), keeps its cached layer, and takes "Player" only when landing during a hit.
    /// </summary>
    public override void EndMove(bool isRotate, bool setLast)
    {
        Requeue();
        animController?.OffRope();
        checkCollision = true;
        Velocity = Vector3.Zero;
        UseGravity = false;
        if (isChangeLayer && isOnHit) Node.LayerName = "Player";
        isMove = false;
        if (setLast && targetObject) lastTarget = targetObject;
        PlayAnimIdle();
        if (isRotate) RotatePlayer();
        isFail = false;
    }

    /// <summary>Slot 12: the death, and the bot is out of the match.</summary>
    public override void SetStateDie()
    {
        base.SetStateDie();
        PvpMachine.Instance?.RemoveBot(this);
    }

    /// <summary>Slot 16: a hit takes the bot out of the queue (and stops its aim) until it lands again.</summary>
    public override void OnHitPvp(Node opponent)
    {
        PvpMachine.Instance?.RemoveAction(this);
        isAttack = true;
        if (_aiming && !endPvp)
        {
            _aiming = false;
            timeSee = 1f;
            isInputDown = false;
            animController?.ActiveArrow(false);
        }
        base.OnHitPvp(opponent);
    }

    /// <summary>Slot 18: the hit reaction is over; the bot can neither hurt nor be hurt by a standing body.</summary>
    public override void EndOnHit()
    {
        isOnHit = false;
        animController?.OnHit(false);
        Node.LayerName = "PlayerBack";
    }
}
