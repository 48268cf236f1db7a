using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana.View;

/// <summary>
/// The coin burst of the result screen: the coin icons pop out around the effect's place, gather at the money
/// counter (<see cref="target"/>), and 0.3 s after the last one has arrived the caller's action runs. The money
/// itself is stored before the burst starts; the coins only show it.
/// </summary>
public sealed class EffectGetMoney : Component
{
    /// <summary>Where the coins gather: the money counter.</summary>
    public Node? target;
    /// <summary>The coin icons.</summary>
    public List<Node> money = new();

    Action? _action;
    int _arrived;
    int _flying;
    bool _finishing;

    /// <summary>Whether a burst is under way (its action has not run yet).</summary>
    public bool IsPlaying => _action != null;

    /// <summary>
    /// Flies the coins, then runs <paramref name="action"/>. With no coin icons (or none that can move) the
    /// action still runs, 0.3 s later: a reward must never wait for a picture.
    /// </summary>
    public void Play(Action action)
    {
        _action = action;
        _arrived = 0;
        _flying = 0;
        _finishing = false;
        if (!Node.ActiveInHierarchy) Node.SetActive(true);
        Vector3 gather = GatherPoint();
        for (int i = 0; i < money.Count; i++)
        {
            var coin = money[i];
            if (coin == null || !coin.Exists) continue;
            coin.DOKill();
            coin.LocalPosition = Vector3.Zero;
            coin.LocalScale = Vector3.Zero;
            coin.SetActive(true);
            _flying++;
            float a = Rand.Range(-250, 250);
            float b = Rand.Range(-250, 250);
            coin.DOScale(new Vector3(2f, 2f, 2f), 0.2f);
            var c = coin;
            coin.DOLocalMove(new Vector3(a, b, 0f), 0.3f).OnComplete(() => Gather(c, gather));
        }
        if (_flying == 0) Finish();
    }

    void Gather(Node coin, Vector3 at)
    {
        coin.DOScale(new Vector3(1.5f, 1.5f, 1.5f), 0.4f);
        coin.DOLocalMove(at, 0.5f).OnComplete(() => Arrive(coin));
    }

    void Arrive(Node coin)
    {
        coin.SetActive(false);
        _arrived++;
        if (_arrived >= _flying) Finish();
    }

    void Finish()
    {
        if (_finishing) return;
        _finishing = true;
        StartSequence(PlayInvoke());
    }

    /// <summary>Waits 0.3 s, then runs the pending action once.</summary>
    IEnumerator<Wait> PlayInvoke()
    {
        yield return Wait.Seconds(0.3f);
        var action = _action;
        _action = null;
        action?.Invoke();
    }

    /// <summary>Puts the effect's centre on a control (the reward button that was pressed).</summary>
    public void PlaceAt(Node? control)
    {
        if (control == null) return;
        Node.LocalPosition = Node.LocalPosition + LocalOffset(Node, control);
    }

    // The counter's centre in the coins' own space (the effect node's local space, y up).
    Vector3 GatherPoint() => target == null ? Vector3.Zero : LocalOffset(Node, target);

    /// <summary>How far the centre of <paramref name="to"/> lies from the centre of <paramref name="from"/>, in reference pixels, y up.</summary>
    static Vector3 LocalOffset(Node from, Node to)
    {
        var a = from.GetComponent<UiRect>();
        var b = to.GetComponent<UiRect>();
        if (a == null || b == null) return Vector3.Zero;
        Vector2 d = b.ReferenceRect.Center - a.ReferenceRect.Center;
        return new Vector3(d.X, -d.Y, 0f);
    }
}
