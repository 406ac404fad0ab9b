using System.Numerics;
using Tidewire.Platform.Physics;
using static Tidewire.Platform.Tests.Physics.PhysicsScene;

namespace Tidewire.Platform.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void BoxFallsOntoFloorAndRestsWithOneContact()
    {
        var s = new PhysicsScene();
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var cube = Box("cube", new Vector3(0, 2, 0), Vector3.One);
        Body(cube);
        var rec = Record(cube);
        var floorRec = Record(floor);

        s.Host.RunSeconds(2);
        Assert.Equal(0.5f, cube.Transform.Position.Y, 0.02f);
        var restY = cube.Transform.Position.Y;
        s.Host.RunSeconds(3);

        Assert.Equal(restY, cube.Transform.Position.Y, 0.005f);
        Assert.Equal(0f, cube.Transform.Position.X, 1e-4f);
        Assert.Equal(["CollisionEnter floor"], rec.Calls);
        Assert.Equal(["CollisionEnter cube"], floorRec.Calls);
        var contact = rec.Collisions[0].GetContact(0);
        Assert.True(contact.Normal.Y > 0.99f, $"normal {contact.Normal}");
        Assert.Equal(0f, contact.Point.Y, 0.05f);
    }
}
