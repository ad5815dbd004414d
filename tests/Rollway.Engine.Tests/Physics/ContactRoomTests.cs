using System.Numerics;
using Rollway.Engine.Physics;
using static Rollway.Engine.Tests.Physics.PhysicsKit;

namespace Rollway.Engine.Tests.Physics;

/// <summary>Room for contacts is made while a level is built, so first touches in play allocate nothing.</summary>
public class ContactRoomTests
{
    [Fact]
    public void Contact_room_is_made_in_the_physics_library_as_a_level_is_built()
    {
        // The library offers no way to size its contact sets; they are reached by field name, and a library update
        // that renames them would quietly bring allocations back into play.
        using var t = NewEngine();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        for (int i = 0; i < 4; i++)
        {
            Box("Crate" + i, new Vector3(i, 1, 0), new Vector3(0.5f), body: true);
        }

        t.Frames(1);
        Assert.True(PhysicsWorld.LibraryRoomFound);
    }
}
