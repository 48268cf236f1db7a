using System.Numerics;
using Vortana.Engine.Physics;

namespace Vortana.Engine.Tests.Physics;

public class MirrorTests
{
    static bool HitsAt(float x) => Phys.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, out _, 10f);

    [Fact]
    public void A_mirrored_node_mirrors_its_colliders_centre_also_when_it_turns_round_at_run_time()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var wall = host.Spawn("static");
        wall.LocalScale = new Vector3(-1, 1, 1);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.5f, 0.5f);
        box.Center = new Vector3(2, 0, 0);
        host.Step();
        Assert.True(HitsAt(-2f));
        Assert.False(HitsAt(2f));

        // a body that turns round by mirroring its scale, as the hero does to face the other way
        var hero = host.Spawn("hero");
        hero.Position = new Vector3(10, 0, 0);
        var cap = hero.AddComponent<BoxCollider>();
        cap.Size = new Vector3(0.4f, 0.4f, 0.4f);
        cap.Center = new Vector3(1, 0, 0);
        var rb = hero.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        host.Step();
        Assert.True(HitsAt(11f));
        var shape = cap._shape;
        hero.LocalScale = new Vector3(-1, 1, 1);
        host.Step();
        Assert.True(HitsAt(9f));
        Assert.False(HitsAt(11f));
        Assert.Same(shape, cap._shape);                  // turning round moves the shape, it does not make a new one

        var staticShape = box._shape;
        wall.LocalScale = Vector3.One;                  // a static collider turning round moves its body
        host.Step();
        Assert.True(HitsAt(2f));
        Assert.False(HitsAt(-2f));
        Assert.Same(staticShape, box._shape);

        hero.LocalScale = new Vector3(-2, 1, 1);         // a new size is a new shape
        host.Step();
        Assert.NotSame(shape, cap._shape);
        Assert.True(HitsAt(8f));
    }
}
