using System.Numerics;
using Utils;
using Vortana.Controller;
using Vortana.Engine;

namespace Vortana.Game.Tests;

public class MapAndPoolTests
{
    const float Min = -4f, Bottom = 0f, Top = 6f;

    [Theory]
    [InlineData(-10f, -4.65f)]            // below Min: 5.35 above the hero, without limit
    [InlineData(Min, Min + 5.35f)]        // Min itself starts band 2 at the same height
    [InlineData(-2f, -2f + 5.35f - 4.45f * 0.5f)]
    [InlineData(Bottom, Bottom + 0.9f)]   // Bottom: both formulas meet
    [InlineData(3f, 3.9f)]
    [InlineData(Top, Top + 0.9f)]
    [InlineData(20f, Top + 0.9f)]         // above Top the camera holds
    public void Camera_bands(float heroY, float rig) =>
        Assert.Equal(rig, MapView.CameraHeight(heroY, Min, Bottom, Top), 4);

    [Fact]
    public void Camera_height_is_continuous_at_the_band_edges()
    {
        foreach (var edge in new[] { Min, Bottom, Top })
        {
            float below = MapView.CameraHeight(edge - 1e-4f, Min, Bottom, Top);
            float above = MapView.CameraHeight(edge + 1e-4f, Min, Bottom, Top);
            Assert.True(MathF.Abs(below - above) < 1e-2f, $"jump of {above - below} at {edge}");
        }
    }

    [Fact]
    public void Enemy_counts_and_the_nearest_enemy_follow_the_registration_order()
    {
        using var g = new GameFixture();
        var map = g.Host.Spawn<MapView>("Map");
        EnemyController At(string name, float x)
        {
            var e = g.Host.Spawn<EnemyController>(name);
            e.Node.Position = new Vector3(x, 0, 0);
            return e;
        }
        var a = At("a", 3); var b = At("b", -3); var c = At("c", 10);
        g.Host.Step();
        Assert.Equal(new[] { a, b, c }, map.listEnemy);
        var probe = g.Host.Spawn("probe");
        Assert.Same(a, map.CheckNearEnemy(probe, 3f));    // tie at exactly the foresight: the first registered
        Assert.Null(map.CheckNearEnemy(probe, 2.9f));
        a.isAlive = false;
        Assert.Same(b, map.CheckNearEnemy(probe, 5f));
        Assert.Equal(2, map.CountEnemyAlive());
        c.Node.SetActive(false);
        b.isAlive = false;
        Assert.True(map.followCharacter);
        Assert.Equal(0, map.CountEnemyAlive());
        Assert.False(map.followCharacter);                 // a cleared level stops the camera
        World.Destroy(b.Node);
        g.Host.Step();
        Assert.Null(map.CheckNearEnemy(probe, 100f));     // a destroyed entry ends the search
    }

    static (GameFixture, ControlPool, Node) PoolScene(int number)
    {
        var g = new GameFixture();
        var template = Node.CreatePrototype("Blood");
        template.AddComponent<AutoDestroy>().time = 0.5f;
        var pool = g.Host.Spawn<ControlPool>("ControlPool");
        pool.listPool.Add(new ItemPool(POOL_TYPE.FX_BLOOD, number, template));
        g.Host.Step();   // the pools are made when the registry starts
        return (g, pool, template);
    }

    [Fact]
    public void Pools_grow_past_their_size_and_keep_every_copy_given_back()
    {
        var (g, pool, template) = PoolScene(2);
        using var _ = g;
        Assert.Equal(2, ObjectPool.Instance.pooledObjects[template].Count);
        var spawned = Enumerable.Range(0, 4).Select(_ => pool.CreatePoolByType(null, POOL_TYPE.FX_BLOOD)!).ToList();
        Assert.Equal(4, spawned.Distinct().Count());
        Assert.All(spawned, s => Assert.True(s.ActiveInHierarchy && ObjectPool.IsSpawned(s)));
        foreach (var s in spawned) pool.Remove(s);
        Assert.Equal(4, ObjectPool.Instance.pooledObjects[template].Count);
        Assert.All(spawned, s => Assert.False(s.ActiveSelf));
        // first in, first out: the oldest given-back copy comes out first
        Assert.Same(spawned[0], pool.CreatePoolByType(null, POOL_TYPE.CASH));   // unlisted type: first entry
    }

    [Fact]
    public void Giving_back_twice_destroys_and_an_early_give_back_stops_the_timer()
    {
        var (g, pool, template) = PoolScene(1);
        using var _ = g;
        var fx = pool.CreatePoolByType(null, POOL_TYPE.FX_BLOOD)!;
        g.Host.Run(6);                     // 0.1 s
        pool.Remove(fx);                   // given back early
        var again = pool.CreatePoolByType(null, POOL_TYPE.FX_BLOOD)!;
        Assert.Same(fx, again);
        g.Host.Run(24);                    // 0.5 s after the first spawn, 0.4 s after the second
        Assert.True(again.ActiveSelf);     // the first timer did not fire
        g.Host.Run(10);
        Assert.False(again.ActiveSelf);    // its own timer did
        pool.Remove(again);                // no record any more: destroyed
        g.Host.Step();
        Assert.False(again.Exists);
        var fresh = pool.CreatePoolByType(null, POOL_TYPE.FX_BLOOD)!;   // the destroyed copy is skipped
        Assert.True(fresh.Exists && fresh != again);
    }
}
