using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;

namespace Vortana.Game.Tests.Xmas;

/// <summary>The event's fights by score: who beats whom, what a kill and a prop hit do to the scores, candies.</summary>
public class ScoreTests
{
    const int Fps = 60;
    static string Text(EnemyXmasController e) => e.lbScore!.Text;

    [Theory]
    [InlineData(10, 10, true)]    // equal wins on contact
    [InlineData(11, 10, true)]
    [InlineData(9, 10, false)]    // one short: the enemy strikes first
    public void Contact_kills_an_enemy_whose_score_is_not_above_the_heros_and_a_stronger_one_cuts_the_hero_down(int heroScore, int enemyScore, bool heroWins)
    {
        using var x = new XmasRoom();
        var hero = x.SpawnHero(-2f, heroScore);
        var enemy = x.Sword(2f, enemyScore);
        x.Run(0.2f);
        Assert.Equal(heroWins ? XmasScore.Weaker : XmasScore.Stronger, enemy.lbScore!.Color);

        enemy.OnHit(Vector3.UnitX, true);
        if (heroWins)
        {
            Assert.False(enemy.isAlive);
            Assert.Equal(heroScore + enemyScore, hero.score);
            Assert.False(enemy.lbScore.Node.ActiveSelf);
            x.Run(1f);
            Assert.Equal(XmasScore.Text(heroScore + enemyScore), hero.lbScore!.Text);
            return;
        }
        Assert.True(enemy.isAlive);
        Assert.True(enemy.onAttack);
        Assert.Equal(heroScore, hero.score);
        // the killing swing is shown slowed down: the hero's own rule against stronger enemies lets it through
        Assert.Equal(PlayerXmasController.AttackSlowMotion, Time.TimeScale, 3);
        Assert.True(x.R.Host.RunUntil(() => PlayerController.isGameOver, 3 * Fps), "the stronger sword's swing never landed");
        Assert.True(enemy.isAlive);
    }

    [Fact]
    public void A_release_never_locks_onto_an_equal_or_stronger_enemy_and_reads_any_other_enemy_as_zero()
    {
        using var x = new XmasRoom();
        var hero = x.SpawnHero(-2f, 10);
        var equal = x.Sword(2f, 10);
        var weaker = x.Sword(4f, 9);
        var plain = x.R.SpawnEnemy("Enemies/Enemy", 6f);

        hero.enemyTarget = equal.Node;
        hero.CheckEnemy();
        Assert.Null(hero.enemyTarget);
        Assert.Same(equal, hero.checkEnemy);
        // aiming at it brings no slow motion
        hero.SetTimeScale(0.2f);
        Assert.Equal(1f, Time.TimeScale);

        hero.checkEnemy = null;
        hero.enemyTarget = weaker.Node;
        hero.CheckEnemy();
        Assert.Same(weaker.Node, hero.enemyTarget);
        Assert.Null(hero.checkEnemy);

        // an enemy of the main game in an event level has no score: the aim keeps it and nothing breaks
        hero.enemyTarget = plain.Node;
        hero.CheckEnemy();
        Assert.Same(plain.Node, hero.enemyTarget);
        Assert.Equal(0, XmasScore.Of(plain.Node, out bool scored));
        Assert.False(scored);
    }

    [Theory]
    [InlineData("Enemies/XmasSword")]
    [InlineData("Enemies/XmasAxe")]
    public void Hits_by_props_take_a_fifth_off_and_never_kill_and_the_kill_still_gives_the_starting_score(string template)
    {
        using var x = new XmasRoom();
        var hero = x.SpawnHero(-3f, 16);
        var enemy = x.R.SpawnEnemy(template, 3f, setUp: e => SetScore(e, 25));
        var scored = (IXmasScore)enemy;
        var label = enemy is EnemyXmasController s ? s.lbScore! : ((ThrowXmasEnemyController)enemy).lbScore!;

        foreach (int expected in new[] { 20, 16, 12 })
        {
            EnemyController.SetHitSource(HitSource.Box);
            enemy.OnHit(Vector3.UnitX, false);
            Assert.True(enemy.isAlive);
            Assert.Equal(expected, scored.GetScore());
            x.Run(0.6f);
            Assert.Equal(XmasScore.Text(expected), label.Text);
        }
        Assert.Null(EnemyController.nextHitSource);
        Assert.Equal(XmasScore.Weaker, label.Color);   // 12 is within the hero's 16 now

        enemy.OnHit(Vector3.UnitX, true);
        Assert.False(enemy.isAlive);
        Assert.Equal(16 + 25, hero.score);
    }

    [Fact]
    public void A_weight_resting_on_an_event_enemy_is_one_blow_and_a_new_blow_later_counts_again()
    {
        using var x = new XmasRoom();
        x.SpawnHero(-3f, 5);
        var enemy = x.Sword(3f, 25);
        for (int step = 0; step < 30; step++)   // half a second of contact, every frame
        {
            EnemyController.SetHitSource(HitSource.Weight);
            enemy.OnHit(Vector3.Zero, false);
            x.R.Host.Step();
        }
        Assert.Equal(20, enemy.score);
        x.Run(0.5f);
        EnemyController.SetHitSource(HitSource.Weight);
        enemy.OnHit(Vector3.Zero, false);
        EnemyController.SetHitSource(HitSource.Box);   // another kind of blow in the same frame is a blow of its own
        enemy.OnHit(Vector3.UnitX, false);
        Assert.Equal(12, enemy.score);
        Assert.True(enemy.isAlive);
    }

    [Theory]
    [InlineData(25, 20)]
    [InlineData(20, 16)]
    [InlineData(16, 12)]
    [InlineData(4, 3)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    [InlineData(-5, -4)]   // truncated toward zero, as a score that went below zero in a template would be
    public void A_weakened_score_is_four_fifths_truncated_toward_zero(int score, int weakened) =>
        Assert.Equal(weakened, XmasScore.Weakened(score));

    [Fact]
    public void A_candy_of_5_raises_12_to_17_at_once_recolours_every_enemy_at_once_and_the_label_counts_up_later()
    {
        using var x = new XmasRoom();
        var hero = x.SpawnHero(-2f, 12);
        var enemy = x.Sword(3f, 15);
        x.Run(0.2f);
        Assert.Equal(XmasScore.Stronger, enemy.lbScore!.Color);

        // out of the hero's reach, so that the touch comes exactly when the test gives it
        var candy = x.Candy(hero.Position + new Vector3(0f, 3f, 0f), 5);
        var trigger = candy.Node.GetComponentInChildren<Vortana.Engine.Physics.SphereCollider>()!;
        Assert.True(trigger.Node.CompareTag("Candy"));
        hero.OnTriggerEnter(trigger);
        hero.OnTriggerEnter(trigger);   // a second volume touching it in the same step
        Assert.Equal(17, hero.score);
        Assert.False(candy.Node.ActiveSelf);
        Assert.Equal(XmasScore.Weaker, enemy.lbScore.Color);
        Assert.Equal("12", hero.lbScore!.Text);

        var seen = new HashSet<string>();
        for (int f = 0; f < Fps; f++)
        {
            x.R.Host.Step();
            seen.Add(hero.lbScore.Text);
            if (f < 20) Assert.Equal("12", hero.lbScore.Text);   // the first 0.33 s: not yet
        }
        Assert.Equal("17", hero.lbScore.Text);
        Assert.True(seen.Overlaps(new[] { "13", "14", "15", "16" }), "the label jumped instead of counting: " + string.Join(",", seen));
        Assert.Single(x.Events(), e => e.what == "candy");
    }

    // The score of either event enemy, set before it wakes (its starting score is taken at creation).
    static void SetScore(EnemyController e, int score)
    {
        if (e is EnemyXmasController s) s.score = score;
        else ((ThrowXmasEnemyController)e).score = score;
    }
}
