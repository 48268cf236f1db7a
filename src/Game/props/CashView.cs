using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Platform;
using Vortana.Engine.Rendering;
using Vortana.UI;

namespace Vortana.View;

/// <summary>
/// The money a burst crate drops: it pops up where the crate was (0.4 s), flies to the hero (0.5 s, following it
/// as it moves, on scaled time), and on arrival goes back to its pool, flashes the money effect and adds 5 to the
/// balance through the header.
/// <para>The 5 is owed from <see cref="Init"/> on and paid exactly once: on arrival, or, when the cash never gets
/// there (the scene reloads under it, something switches it off or destroys it first), at that moment, straight
/// into the stored balance. A retry or next level tapped while the cash is in the air loses nothing.</para>
/// </summary>
public sealed class CashView : Component
{
    /// <summary>Where the cash flies: set only while it flies.</summary>
    public Node? player;
    /// <summary>Flight progress: 0 at take-off, 1 on arrival.</summary>
    public float time;
    /// <summary>Take-off position.</summary>
    public Vector3 startPos;

    const float PopTime = 0.4f;
    const float FlightSpeed = 2f;   // of the flight per second: half a second

    Node? _target;
    bool _owed;
    Action? _takeOff;

    /// <summary>Whether this cash's 5 is still to be paid.</summary>
    public bool IsOwed => _owed;

    /// <summary>Starts the pop-up and the flight to <paramref name="heroNode"/> (a reused cash starts afresh).</summary>
    public void Init(Node? heroNode)
    {
        // a cash reused while it still owed its last 5 pays that first
        if (_owed) Pay(false);
        // the crate it came out of may vanish; the cash goes on by itself
        if (Node.Parent != null) Node.SetParent(null, true);
        startPos = Node.Position;
        time = 0f;
        player = null;
        _target = heroNode;
        _owed = true;
        Node.SetActive(true);
        Node.DOKill();
        Node.LocalScale = Vector3.Zero;
        Node.DOScale(Vector3.One, PopTime).SetEase(Ease.Linear).OnComplete(_takeOff ??= TakeOff);
    }

    // A cash with no hero to fly to stays where it popped up.
    void TakeOff()
    {
        if (_target != null && _target.Exists) player = _target;
    }

    public override void Update()
    {
        var p = player;
        if (p == null) return;
        if (!p.Exists) { player = null; return; }
        time += FlightSpeed * Time.DeltaTime;
        float t = Math.Clamp(time, 0f, 1f);
        if (!float.IsFinite(t)) t = 1f;
        Node.Position = startPos + (p.Position - startPos) * t;
        if (time >= 1f || !float.IsFinite(time)) Arrive();
    }

    void Arrive()
    {
        player = null;
        var at = Node.Position;
        _owed = false;
        var pools = ControlPool.InstanceOrNull;
        if (pools != null) pools.Remove(Node);
        else Node.SetActive(false);
        var fx = pools?.CreatePoolByType(null, POOL_TYPE.FX_GET_MONEY);
        if (fx != null)
        {
            fx.Position = at;
            fx.Rotation = Quaternion.Identity;
            fx.LocalScale = Vector3.One;
            if (fx.ChildCount > 0) fx.GetChild(0).GetComponent<ParticleSystem>()?.Play();
        }
        Pay(true);
    }

    void Pay(bool arrived)
    {
        _owed = false;
        var header = HeaderView.Instance;
        if (header != null && header.Exists) header.AddMoneyBox();
        else Data.AddMoney(CONFIG.MONEY_OF_BOX, "box");
        if (GameEvents.IsOpen)
            GameEvents.Emit("prop", ("name", Node.Name), ("kind", "cash"), ("what", arrived ? "collected" : "credited"));
    }

    // Taken out of play before it arrived: what it carried is paid now.
    public override void OnDisable()
    {
        player = null;
        if (_owed) Pay(false);
    }

    public override void OnDestroy()
    {
        if (_owed) Pay(false);
    }
}
