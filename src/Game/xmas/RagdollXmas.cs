using System.Numerics;
using CoreSound;
using Vortana;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Physics;
using Vortana.Engine.Rendering;

/// <summary>
/// The death of a Christmas enemy: its body bursts into pieces that scatter, hang a moment, and fly into the
/// hero, who gets a sparkle for them. It takes the place of the loose ragdoll of the campaign's enemies.
/// </summary>
public class RagdollXmas : RagdollView
{
    /// <summary>Holds the pieces; it leaves the enemy at the burst.</summary>
    public Node? breakContainer;
    public Rigidbody[] breaksElement = Array.Empty<Rigidbody>();
    /// <summary>The enemy's visible body, hidden at the burst.</summary>
    public Node? body;
    public Node? weapon;
    [NotSerialized] public bool isMove;
    [NotSerialized] public float countTime;

    const float ScatterTime = 0.3f;
    const float FlyTime = 0.35f;
    const float SparkleTime = 0.1f;

    static readonly int PieceLayer = Layers.NameToLayer("Ragdoll");

    /// <summary>Nothing to set up: the pieces wait, still and hidden, until the burst.</summary>
    public override void Awake() { }

    public override void ActiveRagdoll(float dir, float factorDie) => StartSequence(Burst());

    IEnumerator<Wait> Burst()
    {
        body?.SetActive(false);
        weapon?.SetActive(false);
        breakContainer?.SetParent(null, true);
        breakContainer?.SetActive(true);
        for (int i = 0; i < breaksElement.Length; i++)
        {
            var rb = breaksElement[i];
            if (!rb) continue;
            var n = rb.Node;
            n.SetActive(true);
            var mesh = n.GetComponent<MeshRenderer>();
            if (mesh != null) mesh.Enabled = true;
            // The pieces fall onto the room and touch nothing else: not the hero, not the other bodies.
            if (PieceLayer >= 0) n.Layer = PieceLayer;
            rb.IsKinematic = false;
            rb.UseGravity = true;
            n.LocalEulerAngles = new Vector3(Rand.Range(0, 360), Rand.Range(0, 360), 0f);
            rb.Velocity = new Vector3(Rand.Range(-10f, 10f), Rand.Range(-8f, 8f), 0f);
        }
        yield return Wait.Seconds(ScatterTime);
        for (int i = 0; i < breaksElement.Length; i++)
        {
            var rb = breaksElement[i];
            if (!rb) continue;
            rb.UseGravity = false;
            rb.Velocity = Vector3.Zero;
            // Carried by code from here on: nothing in the room may knock them off their way.
            rb.IsKinematic = true;
        }
        countTime = 0f;
        isMove = true;
        yield return Wait.Seconds(FlyTime);
        var hero = PlayerController.Instance;
        var fx = ControlPool.InstanceOrNull?.CreatePoolByType(Node, POOL_TYPE.FX_GET_MONEY);
        if (fx != null)
        {
            fx.SetParent(null, true);
            fx.Rotation = Quaternion.Identity;
            fx.LocalScale = Vector3.One;
            if (hero != null) fx.Position = hero.Position;
            if (fx.ChildCount > 0) fx.GetChild(0).GetComponent<ParticleSystem>()?.Play();
        }
        SoundManager.InstanceOrNull?.Play("Collect_money");
        yield return Wait.Seconds(SparkleTime);
        isMove = false;
        breakContainer?.SetActive(false);
    }

    public override void Update()
    {
        if (!isMove) return;
        var hero = PlayerController.Instance;
        if (hero == null || !hero.Exists) return;
        countTime += Time.DeltaTime;
        float w = Math.Clamp(countTime * 2f, 0f, 1f);
        var to = hero.Position;
        for (int i = 0; i < breaksElement.Length; i++)
        {
            var rb = breaksElement[i];
            if (!rb) continue;
            var n = rb.Node;
            n.Position = Vector3.Lerp(n.Position, to, w);
        }
    }

    // The campaign ragdoll's physics-step holding has nothing to hold here.
    public override void FixedUpdate() { }
}
