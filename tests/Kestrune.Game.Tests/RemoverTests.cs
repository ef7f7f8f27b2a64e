/*
 * Checks what VehiclesDestroyer does with the cars that reach it. Road builds a ride with a
 * remover and a spawner, Car and Pair put vehicles under the spawner, and Arrive moves one car
 * into the remover and runs frames until the contact has had its effect. The outcome depends on
 * the car's tag, on the isDouble flag of the car that arrives, and on whether the ride is a
 * tutorial.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Game.Tests.Fixtures;

namespace Kestrune.Game.Tests;

/// <summary>Cars wait at z 0 and are moved into the remover at z −50 one by one; a physics step then reports the contact.</summary>
public class RemoverTests
{
    const float RemoverZ = -50f;

    sealed class Road
    {
        public readonly RunFixture F;
        public readonly GameObject Spawner;

        public Road(bool tutorial = false)
        {
            F = RunFixture.Ride(tutorial: tutorial);
            var rt = F.Runtime;
            var remover = rt.CreateObject("Remover");
            remover.Transform.LocalPosition = new Vector3(0f, 0f, RemoverZ);
            // 40 wide reaches from x -20 to 20, so the cars at 2, -2 and 4 all meet the box; 2
            // deep covers z -51 to -49.
            remover.AddComponent(new BoxCollider { Size = new Vector3(40f, 10f, 2f) });
            remover.AddComponent<VehiclesDestroyer>();
            Spawner = rt.CreateObject("Spawner");
        }

        public GameObject Car(GameObject parent, float x, bool isDouble = false, string tag = Tags.Car)
        {
            var car = F.Runtime.CreateObject("Car", parent);
            car.Tag = tag;
            car.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            car.AddComponent(new BoxCollider { Size = new Vector3(1.5f, 1f, 3f) });
            car.AddComponent<Rigidbody>();
            // the car's own driving stays off: only its pair flag matters here
            var script = car.AddComponent<CarScript>();
            script.isDouble = isDouble;
            script.Enabled = false;
            return car;
        }

        /// <summary>
        /// Only child 0 ever carries the isDouble flag; child 1 is a plain car even in a moveable
        /// pair. The tests rely on this order of creation.
        /// </summary>
        public GameObject Pair(bool moveable)
        {
            var root = F.Runtime.CreateObject("Pair", Spawner);
            Car(root, 2f, isDouble: moveable);
            Car(root, -2f);
            return root;
        }

        public void Arrive(GameObject car)
        {
            var p = car.Transform.Position;
            // World position is set, as the car may hang under a pair root. Only z changes, so its
            // partner stays behind at z 0 and can arrive on its own later.
            car.Transform.Position = new Vector3(p.X, p.Y, RemoverZ);
            F.Frames(3);
        }
    }

    [Fact]
    public void A_single_car_is_destroyed_and_a_car_of_another_tag_passes()
    {
        var road = new Road();
        var car = road.Car(road.Spawner, 0f);
        var other = road.Car(road.Spawner, 4f, tag: "Untagged");

        road.Arrive(car);
        road.Arrive(other);

        Assert.True(car.IsDestroyed);
        Assert.True(other.IsAlive);
    }

    [Fact]
    public void A_moveable_pair_goes_whole_with_child_0()
    {
        var road = new Road();
        var pair = road.Pair(moveable: true);
        // The reference is taken before the pair arrives, because the root is destroyed together
        // with its children.
        var child1 = pair.GetChild(1);

        road.Arrive(pair.GetChild(0));

        Assert.True(pair.IsDestroyed);
        Assert.True(child1.IsDestroyed);
        // No child is left under the spawner, so the root itself has gone and not just the two
        // cars.
        Assert.Equal(0, road.Spawner.ChildCount);
    }

    [Fact]
    public void Child_1_of_a_moveable_pair_arriving_first_goes_alone_and_child_0_takes_the_rest()
    {
        var road = new Road();
        var pair = road.Pair(moveable: true);
        var child0 = pair.GetChild(0);

        // Child 1 has no flag, so it is removed like a single car and the root lives on with one
        // child. When child 0 arrives, its flag takes the root as well.
        road.Arrive(pair.GetChild(1));
        Assert.True(pair.IsAlive);
        Assert.Equal(1, pair.ChildCount);

        road.Arrive(child0);
        Assert.True(pair.IsDestroyed);
    }

    [Fact]
    public void A_fixed_pair_leaves_its_empty_root_under_the_spawner()
    {
        var road = new Road();
        var pair = road.Pair(moveable: false);

        road.Arrive(pair.GetChild(0));
        // Index 0 is right both times: once the first car is gone, the former child 1 has moved up
        // to it.
        road.Arrive(pair.GetChild(0));

        Assert.True(pair.IsAlive);
        Assert.Equal(0, pair.ChildCount);
        Assert.Same(road.Spawner, pair.Parent);
    }

    [Fact]
    public void In_the_tutorial_the_car_brings_the_welcome_screen_and_stays()
    {
        var road = new Road(tutorial: true);
        var car = road.Car(road.Spawner, 0f);

        road.Arrive(car);

        // In a tutorial the contact is a signal and not a removal: the car stays alive, the
        // welcome screen shows and the first guide is hidden.
        Assert.True(car.IsAlive);
        Assert.True(road.F.WelcomeScreen.ActiveSelf);
        Assert.False(road.F.Guide1.ActiveSelf);
    }
}
