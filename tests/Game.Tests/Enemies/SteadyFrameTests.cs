using System.Numerics;
using Vortana.Controller;
using Vortana.Engine.Platform;

namespace Vortana.Game.Tests.Enemies;

public class SteadyFrameTests
{
    /// <summary>Enemies watching, tracking and standing idle cost no managed memory once warm.</summary>
    [Fact]
    public void Enemy_frames_allocate_nothing_once_warm()
    {
        using var r = new EnemyRoom();
        GameEvents.Close();
        var hero = r.SpawnHero(4f);
        var tracking = r.SpawnEnemy(EnemyRoom.Unarmed, 2f);
        r.SpawnEnemy(EnemyRoom.Unarmed, -6f);          // unaware: its fall check runs every frame
        tracking.SeePlayer(hero.Node);
        r.Run(8f);                                     // past the first idle variations and the marker tween
        long before = GC.GetAllocatedBytesForCurrentThread();
        r.Host.Run(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(1, tracking.state);
        Assert.True(bytes == 0, $"{bytes} bytes over 600 frames");
    }
}
