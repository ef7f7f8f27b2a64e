/*
 * Builds the bikes, cars and highway and reads the resulting object trees; no frame is ever
 * stepped. Each test makes its own Runtime, passes it or an object from it to a builder or
 * template, then walks the tree by child index, name or component. No state is shared between
 * tests. The child indexes and names used here are part of what the models promise, so reordering
 * or renaming parts in a builder shows up as a failure. The later classes look at how the ground
 * strips fit together and at what a second spawned car costs.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Game.Tests;

public class ContentModelTests
{
    /// <summary>
    /// Yields an object's own components before those of its children, depth first. ActiveSelf is
    /// not consulted, so parts that start hidden are included.
    /// </summary>
    static IEnumerable<Component> Everywhere(GameObject go)
    {
        foreach (var c in go.Components) yield return c;
        for (int i = 0; i < go.ChildCount; i++)
            foreach (var c in Everywhere(go.GetChild(i))) yield return c;
    }

    /// <summary>
    /// A baked model is one ModelRenderer holding many solids, so its Parts are counted one by one;
    /// counting renderers alone would let baking hide the real total.
    /// </summary>
    static int Primitives(GameObject go) =>
        Everywhere(go).OfType<MeshRenderer>().Count() + Everywhere(go).OfType<ModelRenderer>().Sum(m => m.Parts.Count);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Bike_model_keeps_fire_crash_and_rider_at_the_end(int index)
    {
        var runtime = new Runtime();
        var model = BikeModels.Build(runtime.CreateObject("Bike"), index);
        int n = model.ChildCount;
        Assert.Equal("Bike" + index, model.Name);

        // Counting back from the last child leaves the number of body parts free to differ between
        // bikes. Anything appended after the fires would shift all four of these places.
        var fire1 = model.GetChild(n - 1).Require<ParticleEmitter>();
        var fire2 = model.GetChild(n - 2).Require<ParticleEmitter>();
        Assert.Equal(0f, fire1.StartSize);
        Assert.Equal(0f, fire2.StartSize);
        Assert.False(model.GetChild(n - 3).ActiveSelf);  // the wreck comes on at the crash
        Assert.True(model.GetChild(n - 4).ActiveSelf);   // the upright rider goes off
        Assert.Equal("Rider", model.GetChild(n - 4).Name);

        // Bikes 5 and 6 have something nested under each exhaust fire. The last nested child must
        // be an emitter that also starts at size 0; the other four bikes must have no children
        // there.
        bool twin = index >= 5;
        foreach (var fire in new[] { model.GetChild(n - 1), model.GetChild(n - 2) })
        {
            Assert.Equal(twin, fire.ChildCount > 0);
            if (twin) Assert.Equal(0f, fire.GetChild(fire.ChildCount - 1).Require<ParticleEmitter>().StartSize);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void Bike_wheels_spin_seamlessly_through_480_degrees(int index)
    {
        var runtime = new Runtime();
        var model = BikeModels.Build(runtime.CreateObject("Bike"), index);
        // Wheels are found by the script that turns them, so exactly two objects in the whole tree
        // may carry it.
        var wheels = Everywhere(model).OfType<TyreRotation>().Select(t => t.GameObject).ToList();
        Assert.Equal(2, wheels.Count);
        foreach (var wheel in wheels)
        {
            int bars = 0;
            for (int i = 0; i < wheel.ChildCount; i++)
                if (wheel.GetChild(i).Name.StartsWith("Spokes", StringComparison.Ordinal)) bars++;
            // Each bar counts as two spokes. Three bars give 6 spokes 60° apart, and 480 % 60 is
            // 0, so the wheel ends looking as it began. Five bars give 36° and a remainder of 12,
            // a visible jump. No bars at all gives an infinite step and a remainder of 480, which
            // fails too.
            int spokes = 2 * bars;
            Assert.Equal(0f, 480f % (360f / spokes));
        }
    }

    [Fact]
    public void The_six_bikes_differ_in_paint()
    {
        var runtime = new Runtime();
        var paints = new HashSet<Rgba>();
        for (int i = 1; i <= BikeModels.Count; i++)
        {
            var model = BikeModels.Build(runtime.CreateObject("Bike"), i);
            // The paint is read from the Tank, or from the Hull on a bike without one. The set
            // keeps equal colours once, so two bikes in the same paint leave it short of
            // BikeModels.Count.
            paints.Add(model.FindChild("Tank")?.Require<MeshRenderer>().Color ?? model.FindChild("Hull")!.Require<MeshRenderer>().Color);
        }
        Assert.Equal(BikeModels.Count, paints.Count);
    }

    /// <summary>Every car a template makes: the root itself for a single car, children 0 and 1 for a pair.</summary>
    static IEnumerable<(GameObject Car, float RootX)> Cars(Runtime runtime)
    {
        // A single car has no parent offset, so its lane values are compared as they stand.
        foreach (var t in CarModels.Singles()) yield return (t(runtime), 0f);
        foreach (var t in CarModels.MoveablePairs().Concat(CarModels.FixedPairs()))
        {
            var root = t(runtime);
            // The template leaves the placing of a pair to its user, so the root is put at the x
            // for its kind, told by its name. The cars' lane values only make sense relative to
            // that x.
            root.Transform.LocalPosition = new Vector3(root.Name == "FixedPair" ? CarModels.FixedPairRootX : CarModels.MoveablePairRootX, 0f, 0f);
            // This runs as the sequence is enumerated, so a caller has to walk all of it for every
            // pair to be checked.
            Assert.Null(root.GetComponent<Collider>());
            yield return (root.GetChild(0), root.Transform.LocalPosition.X);
            yield return (root.GetChild(1), root.Transform.LocalPosition.X);
        }
    }

    [Fact]
    public void Every_car_carries_tag_script_solid_box_body_and_a_larger_warning_volume()
    {
        var runtime = new Runtime();
        foreach (var (car, rootX) in Cars(runtime))
        {
            Assert.Equal(Tags.Car, car.Tag);
            var script = car.Require<CarScript>();
            var box = car.Require<BoxCollider>();
            Assert.False(box.IsTrigger);
            Assert.NotNull(car.GetComponent<Rigidbody>());
            Assert.True(Primitives(car) <= 40, $"{car.Name} has {Primitives(car)} parts");

            // lane values in the parent's frame land on the traffic lanes 4, 0, −4
            Assert.Equal(CarModels.LeftLane, script.leftPosition + rootX);
            Assert.Equal(CarModels.MiddleLane, script.middlePosition + rootX);
            Assert.Equal(CarModels.RightLane, script.rightPosition + rootX);
            // Child 0 carries the car's model, so the drift's left offset must equal where the
            // model already stands, or the car would jump as the drift begins.
            Assert.Equal(script.leftPositionD, car.GetChild(0).Transform.LocalPosition.X);

            // Single throws unless exactly one direct child has the warning tag; a volume nested
            // deeper would not be found.
            var warning = Enumerable.Range(0, car.ChildCount).Select(car.GetChild).Single(c => c.Tag == Tags.Warning);
            var zone = warning.Require<BoxCollider>();
            Assert.True(zone.IsTrigger);
            // The car is pitched onto the road with its own y along it, so X and Y are its width
            // and length.
            Assert.True(zone.Size.X > box.Size.X && zone.Size.Y > box.Size.Y);
        }
    }

    [Fact]
    public void A_car_drives_nose_first_down_the_road_with_its_left_lamps_on_the_riders_left()
    {
        var runtime = new Runtime();
        foreach (var template in CarModels.Singles())
        {
            var car = template(runtime);
            var euler = car.Transform.EulerAngles;
            Assert.Equal(270f, euler.X, 3);
            Assert.Equal(180f, euler.Y, 3);
            // Pitched by 270° and turned by 180°, the car's own −y comes out as world −z, which is
            // down the road. The limit of −0.999 allows under 3° of error.
            var travel = car.Transform.TransformDirection(-Vector3.UnitY);
            Assert.True(travel.Z < -0.999f);

            var script = car.Require<CarScript>();
            Assert.Equal(2, script.LeftIndicator.ChildCount);
            for (int i = 0; i < 2; i++)
            {
                var left = script.LeftIndicator.GetChild(i);
                var right = script.RightIndicator.GetChild(i);
                Assert.False(left.Require<LightSource>().On);
                // the rider's left is +x
                Assert.True(left.Transform.Position.X > 0.5f && right.Transform.Position.X < -0.5f);
            }
            var model = car.GetChild(0).Require<ModelRenderer>();
            // PartPosition gives null for an unknown part, and reading Value then throws, so these
            // part names must survive in the baked model. Smaller z is further down the road,
            // hence the front bumper's lower value.
            Assert.True(model.PartPosition("Roof")!.Value.Y > model.PartPosition("Body")!.Value.Y);
            Assert.True(model.PartPosition("FrontBumper")!.Value.Z < model.PartPosition("RearBumper")!.Value.Z);
        }
    }

    [Fact]
    public void Moveable_pair_member_zero_drifts_from_the_left_lane_to_the_middle()
    {
        var runtime = new Runtime();
        foreach (var template in CarModels.MoveablePairs())
        {
            var pair = template(runtime);
            var mover = pair.GetChild(0);
            // The pair starts on the two outer lanes, 4 and −4, leaving the middle free. Only
            // member 0's drift target is checked, and it is that free lane at 0.
            Assert.Equal(CarModels.LeftLane, mover.Transform.LocalPosition.X);
            Assert.Equal(CarModels.MiddleLane, mover.Require<CarScript>().RightPositionD);
            Assert.Equal(CarModels.RightLane, pair.GetChild(1).Transform.LocalPosition.X);
        }
    }

    [Fact]
    public void Highway_repeats_exactly_once_a_loop_and_reaches_a_view_past_the_end()
    {
        var runtime = new Runtime();
        var road = Highway.Build(runtime);
        foreach (var (name, perLoop) in Highway.Families)
        {
            // A whole number of periods has to fill the loop; a remainder would make the pattern
            // jump where the road repeats.
            Assert.Equal(Highway.LoopLength, Highway.Period(perLoop) * perLoop, 3);
            var family = road.FindChild(name)!;
            var items = Enumerable.Range(0, family.ChildCount).Select(family.GetChild).ToList();
            // The road runs towards −z, so the furthest item must lie past the loop's end by the
            // view distance. Two periods of slack allow for items standing only at fixed spacings.
            Assert.Contains(items, i => i.Transform.LocalPosition.Z < -(Highway.LoopLength + Highway.ViewDistance - 2f * Highway.Period(perLoop)));
            foreach (var item in items)
            {
                var p = item.Transform.LocalPosition;
                // Items whose twin would fall within 200 of the road's far end, or beyond it, are
                // left out, since the row may stop before reaching that place.
                if (p.Z - Highway.LoopLength < Highway.EndZ + 200f) continue;
                // the same item one loop further down the road
                var twin = items.SingleOrDefault(o =>
                    MathF.Abs(o.Transform.LocalPosition.Z - (p.Z - Highway.LoopLength)) < 0.01f
                    && MathF.Abs(o.Transform.LocalPosition.X - p.X) < 0.001f);
                // No match gives null and fails here; two matches already make SingleOrDefault
                // throw, so a doubled item is caught as well.
                Assert.True(twin is not null, $"{name} item at z {p.Z} has no twin a loop on");
                Assert.Equal(p.Y, twin!.Transform.LocalPosition.Y, 3);
                Assert.Equal(item.Transform.LocalScale, twin.Transform.LocalScale);
                Assert.Equal(item.ChildCount, twin.ChildCount);
            }
        }
        var asphalt = road.FindChild("Asphalt")!.Transform;
        Assert.True(asphalt.LocalPosition.Z + asphalt.LocalScale.Z / 2f >= 50f);
        Assert.True(asphalt.LocalPosition.Z - asphalt.LocalScale.Z / 2f <= -(Highway.LoopLength + Highway.ViewDistance));
    }
}

/// <summary>
/// Both tests take a strip's LocalScale as its full size, so its edges lie half a scale either side
/// of its position.
/// </summary>
public class GroundStripTests
{
    [Fact]
    public void Ground_strips_lie_side_by_side_so_no_pixel_of_ground_is_drawn_twice()
    {
        var road = Highway.Build(new Runtime());
        string[] strips = { "GroundL", "GroundR", "VergeL", "VergeR", "ShoulderL", "ShoulderR", "Asphalt" };
        var spans = strips.Select(n => road.FindChild(n)!.Transform)
            .Select(t => (Left: t.LocalPosition.X - t.LocalScale.X / 2f, Right: t.LocalPosition.X + t.LocalScale.X / 2f))
            .OrderBy(s => s.Left).ToList();
        // each strip starts where the one beside it ends: no overlap, no gap
        for (int i = 1; i < spans.Count; i++) Assert.Equal(spans[i - 1].Right, spans[i].Left, 3);
        // One strip alone must end exactly at the road's half width, and it must start at the
        // mirrored x, so the road is a single piece centred on 0.
        Assert.Equal(-Highway.RoadHalfWidth, spans.Single(s => s.Right == Highway.RoadHalfWidth).Left, 3);
        Assert.True(spans[0].Left <= -200f && spans[^1].Right >= 200f);
    }

    [Fact]
    public void Each_ground_slab_opens_under_the_higher_strip_inside_it_and_the_ground_has_no_way_under_it()
    {
        // a slab has no bottom and no −x side: seen from above, that side must lie under the strip beside it
        var road = Highway.Build(new Runtime());
        // Strips are picked by shape and by being wider than 2, not by name, so a new wide box or
        // slab directly under the road joins these checks.
        var strips = Enumerable.Range(0, road.ChildCount).Select(road.GetChild)
            .Where(c => c.GetComponent<MeshRenderer>() is { } m && m.Shape is Shape.Box or Shape.Slab && c.Transform.LocalScale.X > 2f)
            .Select(c => (c.Name, c.GetComponent<MeshRenderer>()!.Shape, T: c.Transform)).ToList();
        float Top(Transform t) => t.LocalPosition.Y + t.LocalScale.Y / 2f;
        var slabs = strips.Where(s => s.Shape == Shape.Slab).ToList();
        // The count keeps the loop below from passing with nothing to check.
        Assert.Equal(6, slabs.Count);
        foreach (var (name, _, t) in slabs)
        {
            // The open side is the slab's own −x after its rotation. It must stay level and point
            // at the road: a slab at x −50 needs open.X of 1, a product of −50. A slab centred on
            // 0 would fail.
            var open = Vector3.Transform(-Vector3.UnitX, t.LocalRotation);
            Assert.True(MathF.Abs(open.Y) < 1e-6f && MathF.Abs(open.Z) < 1e-6f && open.X * t.LocalPosition.X < 0f, $"{name} opens away from the road");
            float edge = t.LocalPosition.X + open.X * t.LocalScale.X / 2f;
            // The neighbour is the strip whose facing edge meets the open one. A slab at −50, 60
            // wide and open towards +x, ends at −20; a strip at −15, 10 wide, starts there and is
            // nearer the centre, so it matches.
            var inside = strips.Single(s => s.Name != name && MathF.Abs(s.T.LocalPosition.X - s.T.LocalScale.X / 2f * MathF.Sign(open.X) - edge) < 1e-3f
                && MathF.Abs(s.T.LocalPosition.X) < MathF.Abs(t.LocalPosition.X));
            Assert.True(Top(inside.T) > Top(t), $"{name} is not lower than {inside.Name} beside its open side");
            // A shorter neighbour would leave part of the open side uncovered at the ends.
            Assert.Equal(t.LocalScale.Z, inside.T.LocalScale.Z);
        }
        // every strip reaches down into one band of heights, so no ray from above gets under the ground
        Assert.True(strips.Max(s => s.T.LocalPosition.Y - s.T.LocalScale.Y / 2f) < strips.Min(s => Top(s.T)));
    }
}

public class CarBakeTests
{
    [Fact]
    public void A_spawned_car_is_a_handful_of_objects_sharing_its_kinds_baked_solids()
    {
        var runtime = new Runtime();
        var traffic = runtime.CreateObject("Traffic");
        var template = CarModels.Singles()[0];
        var first = runtime.Instantiate(template, traffic);
        // Counted after the first spawn, so objects made only once for the kind do not weigh on
        // the second car.
        int before = runtime.LiveObjectCount;
        var second = runtime.Instantiate(template, traffic);
        Assert.InRange(runtime.LiveObjectCount - before, 1, 12);
        var a = first.GetChild(0).Require<ModelRenderer>();
        var b = second.GetChild(0).Require<ModelRenderer>();
        // The very same list is required, not an equal one, so changing it through one car would
        // change the other.
        Assert.Same(a.Parts, b.Parts);
        // Guards against meeting the object limit simply by having an empty model.
        Assert.True(a.Parts.Count >= 20, $"only {a.Parts.Count} solids");
        // the blinking lamps stay objects with lights, under the model like the rest
        Assert.Equal(2, first.Require<CarScript>().LeftIndicator.ChildCount);
    }
}
