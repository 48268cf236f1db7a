using System.Globalization;
using Vortana.Engine;
using Vortana.Engine.Platform;
using Vortana.Engine.UI;

namespace Vortana.Controller;

/// <summary>Anything in a Christmas level that carries a score over its head: the hero and both event enemies.</summary>
public interface IXmasScore
{
    int GetScore();
}

/// <summary>Shared helpers of the Christmas levels: reading a score, the label colours, the number texts.</summary>
public static class XmasScore
{
    /// <summary>Label of an enemy the hero cannot beat yet.</summary>
    public static readonly Color Stronger = new(0.93f, 0.2f, 0.2f, 1f);
    /// <summary>Label of an enemy the hero beats.</summary>
    public static readonly Color Weaker = new(0.25f, 0.85f, 0.35f, 1f);
    /// <summary>The hero's own label.</summary>
    public static readonly Color Hero = new(1f, 0.97f, 0.88f, 1f);

    /// <summary>
    /// The score of whatever the aim found: an event enemy's own score, 0 for anything else (a crate, a rock, an
    /// enemy of the main game that a level should not hold), so an odd level still plays instead of failing.
    /// </summary>
    public static int Of(Node? node, out bool scored)
    {
        scored = false;
        if (node == null || !node.Exists) return 0;
        var s = node.GetComponentInParent<EnemyController>() as IXmasScore;
        if (s == null) return 0;
        scored = true;
        return s.GetScore();
    }

    /// <summary>The red or green of an enemy label: red while the hero's score is below the enemy's.</summary>
    public static Color Against(int heroScore, int enemyScore) => heroScore < enemyScore ? Stronger : Weaker;

    /// <summary>A fifth off, truncated toward zero: what a hit by anything but the hero leaves of a score.</summary>
    public static int Weakened(int score) => (int)((long)score * 4 / 5);

    // Numbers shown while a label counts: made once each, so a count allocates nothing after its first run.
    static readonly string?[] Texts = new string?[1000];

    public static string Text(int value)
    {
        if (value >= 0 && value < Texts.Length) return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
        return value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The <c>xmas</c> event: score, candy, life, stars. An enemy's score change has no lives to tell (−1: left out).</summary>
    public static void Emit(string what, string name, int score, int lives, int stars = -1)
    {
        if (!GameEvents.IsOpen) return;
        if (lives < 0) GameEvents.Emit("xmas", ("what", what), ("name", name), ("score", score));
        else if (stars < 0) GameEvents.Emit("xmas", ("what", what), ("name", name), ("score", score), ("lives", lives));
        else GameEvents.Emit("xmas", ("what", what), ("name", name), ("score", score), ("lives", lives), ("stars", stars));
    }
}

/// <summary>
/// What the event's sword enemy and thrower share around their score: the blows of props that weaken it, the
/// counted label and the kill that hands the starting score to the hero. One per enemy, made at its creation.
/// </summary>
internal sealed class XmasEnemyScore
{
    const float CountTime = 0.5f;
    readonly EnemyController _enemy;
    readonly ScoreCounter _counter;
    PropBlows _blows;

    public XmasEnemyScore(EnemyController enemy) { _enemy = enemy; _counter = new ScoreCounter(enemy); }

    public void Show(Label? label, int score) => _counter.Show(label, score);

    /// <summary>
    /// A hit by anything but the hero (a prop, a bomb, a thrown weapon): a fifth off the score, once per blow,
    /// never a kill. Consumes the hit's source.
    /// </summary>
    public void PropBlow(Label? label, ref int score)
    {
        string by = EnemyController.nextHitSource ?? HitSource.Unknown;
        EnemyController.nextHitSource = null;
        if (!_enemy.isAlive || !_blows.IsNewBlow(by, _enemy.Node.Runtime?.Clock.Time ?? 0d)) return;
        Change(label, ref score, score, XmasScore.Weakened(score));
    }

    /// <summary>Stores the new score at once, recolours the label against the hero and counts it from <paramref name="from"/> over half a second.</summary>
    public void Change(Label? label, ref int score, int from, int newScore)
    {
        score = newScore;
        _enemy.CheckScore(PlayerXmasController.Current?.score ?? 0);
        _counter.Count(label, from, newScore, 0f, CountTime, unscaled: false);
        XmasScore.Emit("score", _enemy.Node.Name, score, -1);
    }

    /// <summary>The hero's blow, when the hero is at least as strong: the campaign's hit, and on the kill the label goes and the hero takes the start score.</summary>
    public static void Killed(Label? label, PlayerXmasController? hero, int startScore)
    {
        label?.Node.SetActive(false);
        hero?.OnAddScore(startScore);
    }
}

/// <summary>
/// Tells one blow from the next for an enemy that does not die of it. A weight resting on an event enemy, or a
/// crate pressed against it, touches it on every physics step: that is one blow, not fifty, so a hit of the same
/// kind within a quarter of a second of the last one is the same blow going on.
/// </summary>
internal struct PropBlows
{
    const float Gap = 0.25f;
    string? _last;
    double _at;

    public bool IsNewBlow(string by, double now)
    {
        bool same = by == _last && now - _at < Gap;
        _last = by;
        _at = now;
        return !same;
    }
}

/// <summary>
/// A score label that counts from its old value to its new one over a while, showing whole numbers and ending on
/// the new value. Made once per owner; the count itself allocates nothing.
/// </summary>
internal sealed class ScoreCounter
{
    readonly Component _owner;
    readonly Action<float> _step;
    readonly Action _done, _begin;
    Label? _label;
    int _from, _to;
    float _duration;
    bool _unscaled;
    TweenHandle _tween, _delay;

    public ScoreCounter(Component owner)
    {
        _owner = owner;
        _step = Step;
        _done = Done;
        _begin = Begin;
    }

    public void Show(Label? label, int value)
    {
        _label = label;
        _tween.Kill();
        _delay.Kill();
        if (label != null) label.Text = XmasScore.Text(value);
    }

    /// <summary>Counts <paramref name="label"/> from <paramref name="from"/> to <paramref name="to"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Count(Label? label, int from, int to, float delay, float duration, bool unscaled)
    {
        _label = label;
        _from = from;
        _to = to;
        _duration = duration;
        _unscaled = unscaled;
        _tween.Kill();
        _delay.Kill();
        if (label == null) return;
        if (delay > 0f) _delay = Tween.Delay(delay, _begin).SetTarget(_owner);
        else Begin();
    }

    void Begin()
    {
        _tween.Kill();
        _tween = Tween.To(_from, _to, _duration, _step).SetEase(Ease.Linear).SetUpdate(_unscaled).SetTarget(_owner).OnComplete(_done);
    }

    void Step(float v)
    {
        if (_label != null) _label.Text = XmasScore.Text((int)MathF.Round(v));
    }

    void Done()
    {
        if (_label != null) _label.Text = XmasScore.Text(_to);
    }
}
