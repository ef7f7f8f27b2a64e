using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Game.Parts;

namespace Kestrune.Game;

/// <summary>
/// Traffic car templates. A car's root has the rotation (−90, 180, 0): its own −y is the travel direction,
/// its own +z is up and its own +x points to the rider's right. The model itself is built in a child group
/// (child 0, at local x 0) turned so that inside it y is up and z is the car's nose, like the bikes.
/// </summary>
public static class CarModels
{
    /// <summary>Lane centres in the traffic frame: the left lane has the largest x.</summary>
    public const float LeftLane = 4f, MiddleLane = 0f, RightLane = -4f;

    /// <summary>Where pairs are placed across the road. Single cars are drawn at these points too, so they are lane centres.</summary>
    public const float MoveablePairRootX = MiddleLane, FixedPairRootX = LeftLane;

    /// <summary>A convoy car follows its fixed pair this far behind, in the right lane, so the left lane stays open.</summary>
    public const float ConvoyGap = 40f;
    /// <summary>The convoy car's own pace, a little below the pair's mean of about 19.5: it never runs into the pair's right car.</summary>
    public const float ConvoySpeed = 18f;

    /// <summary>Base rotation of every traffic car.</summary>
    public static readonly Vector3 CarEuler = new(-90f, 180f, 0f);

    /// <summary>The warning volume reaches this far beyond the car on each side, and in front and behind.</summary>
    public const float WarningSideMargin = 0.8f, WarningEndMargin = 1.2f;

    public enum Kind { Sedan, Hatchback, Van, Pickup, Taxi }

    sealed record Style(Kind Kind, Rgba Paint, float Width, float Length, float BodyHeight, float CabinHeight, float CabinLength, float CabinShift, float Speed);

    static readonly Style[] Styles =
    {
        new(Kind.Sedan, Rgba.Hex(0x2D62B8), 1.9f, 4.5f, 0.72f, 0.58f, 2.2f, -0.2f, 18f),
        new(Kind.Hatchback, Rgba.Hex(0x8BC34A), 1.8f, 3.7f, 0.74f, 0.62f, 2.1f, -0.5f, 16f),
        new(Kind.Van, Rgba.Hex(0xECEFF3), 2.05f, 4.9f, 0.95f, 0.95f, 3.5f, -0.55f, 15f),
        new(Kind.Pickup, Rgba.Hex(0xC2332B), 2.0f, 5.1f, 0.85f, 0.68f, 1.6f, 0.55f, 17f),
        new(Kind.Taxi, Rgba.Hex(0xF5C518), 1.9f, 4.6f, 0.72f, 0.58f, 2.3f, -0.15f, 19f),
    };

    static readonly Rgba Glass = Rgba.Hex(0x2A3A4E);
    static readonly Rgba Tyre = Rgba.Hex(0x151618);
    static readonly Rgba Hubcap = Rgba.Hex(0xA9AFB8);
    static readonly Rgba Trim = Rgba.Hex(0x2B2D31);
    static readonly Rgba Headlight = Rgba.Hex(0xFFF4D0);
    static readonly Rgba Taillight = Rgba.Hex(0xE0231A);
    public static readonly Rgba Amber = Rgba.Hex(0xFFA000);

    /// <summary>The single-car templates, one per kind.</summary>
    public static Template[] Singles()
    {
        var list = new Template[Styles.Length];
        for (int i = 0; i < Styles.Length; i++)
        {
            var style = Styles[i];
            list[i] = rt => Car(rt, null, style, Vector3.Zero, LeftLane, MiddleLane, RightLane);
        }
        return list;
    }

    /// <summary>
    /// Moveable pairs (root at x 0): child 0 in the left lane drifts to the middle, child 1 starts in the
    /// right lane ten units further ahead, so the two never meet when both end in the middle.
    /// </summary>
    public static Template[] MoveablePairs() => new Template[]
    {
        rt => Pair(rt, "MoveablePair", 0f, Styles[0], Styles[2], LeftLane, RightLane, -10f),
        rt => Pair(rt, "MoveablePair", 0f, Styles[4], Styles[1], LeftLane, RightLane, -10f),
        rt => Pair(rt, "MoveablePair", 0f, Styles[3], Styles[0], LeftLane, RightLane, -12f),
    };

    /// <summary>Fixed pairs (root on the left lane): two cars side by side in the middle and right lanes.</summary>
    public static Template[] FixedPairs() => new Template[]
    {
        rt => Pair(rt, "FixedPair", FixedPairRootX, Styles[2], Styles[3], MiddleLane, RightLane, 0f),
        rt => Pair(rt, "FixedPair", FixedPairRootX, Styles[1], Styles[4], MiddleLane, RightLane, 0f),
    };

    /// <summary>
    /// The first fixed pair with a convoy car as child 2, in the right lane <see cref="ConvoyGap"/> behind the
    /// two: it never changes lanes, and its speed draws set the pace of the two, which then wavers between 16
    /// and 22. The scene places one at the start of a run; the spawner's templates stay plain pairs, because a
    /// third car on every such pair closes the road too often once the world is fast.
    /// </summary>
    public static Template ConvoyPair() =>
        rt => Convoy(rt, Pair(rt, "FixedPair", FixedPairRootX, Styles[2], Styles[3], MiddleLane, RightLane, 0f), Styles[0]);

    /// <summary>A simple car on its own (the second car script): <paramref name="isDouble"/> true makes it merge onto the middle lane now and then.</summary>
    public static Template SimpleCar(Kind kind, bool isDouble) => rt =>
    {
        var car = SimpleCar(rt, null, Styles[(int)kind], Vector3.Zero, MiddleLane, Styles[(int)kind].Speed);
        car.Require<CarScript1>().isDouble = isDouble;
        return car;
    };

    /// <summary>Adds the convoy car as child 2 of a fixed pair, so the pair's cars stay children 0 and 1.</summary>
    static GameObject Convoy(Runtime rt, GameObject pair, Style style)
    {
        // positions in the pair root's frame; the root stands at the fixed pairs' spawn point
        var car = SimpleCar(rt, pair, style, new Vector3(RightLane - FixedPairRootX, 0f, ConvoyGap), MiddleLane - FixedPairRootX, ConvoySpeed);
        // placed by the scene, not the spawner: the template says it keeps its lane
        car.Require<CarScript1>().isDouble = false;
        return pair;
    }

    static GameObject Pair(Runtime rt, string name, float rootX, Style first, Style second, float firstLane, float secondLane, float secondZ)
    {
        var root = rt.CreateObject(name);
        // lane values of the members are in the pair root's frame
        float l = LeftLane - rootX, m = MiddleLane - rootX, r = RightLane - rootX;
        Car(rt, root, first, new Vector3(firstLane - rootX, 0f, 0f), l, m, r);
        Car(rt, root, second, new Vector3(secondLane - rootX, 0f, secondZ), l, m, r);
        return root;
    }

    static GameObject Car(Runtime rt, GameObject? parent, Style s, Vector3 localPos, float left, float middle, float right)
    {
        var car = Body(rt, parent, s, localPos, out var leftIndicator, out var rightIndicator);
        var script = car.AddComponent<CarScript>();
        script.leftPosition = left;
        script.middlePosition = middle;
        script.rightPosition = right;
        script.leftPositionD = 0f; // the model group, child 0, sits at local x 0
        script.RightPositionD = middle;
        script.TrafficSpeed = s.Speed;
        script.LeftIndicator = leftIndicator;
        script.RightIndicator = rightIndicator;
        return car;
    }

    static GameObject SimpleCar(Runtime rt, GameObject? parent, Style s, Vector3 localPos, float middle, float speed)
    {
        var car = Body(rt, parent, s, localPos, out var leftIndicator, out var rightIndicator);
        var script = car.AddComponent<CarScript1>();
        script.middlePosition = middle;
        script.TrafficSpeed = speed;
        script.LeftIndicator = leftIndicator;
        script.RightIndicator = rightIndicator;
        return car;
    }

    /// <summary>A car with its model, solid box, body and warning volume, but no script yet.</summary>
    static GameObject Body(Runtime rt, GameObject? parent, Style s, Vector3 localPos, out GameObject leftIndicator, out GameObject rightIndicator)
    {
        var car = rt.CreateObject(s.Kind.ToString(), parent);
        car.Tag = Tags.Car;
        car.Transform.LocalPosition = localPos;
        car.Transform.LocalEulerAngles = CarEuler;
        float height = s.BodyHeight + s.CabinHeight + 0.25f;
        // in the car's own frame: x across, y along (nose at −y), z up
        Collider(car, new Vector3(0f, 0f, height / 2f), new Vector3(s.Width, s.Length, height), trigger: false);
        car.AddComponent<Rigidbody>();

        BuildModel(car, s, out leftIndicator, out rightIndicator);

        var warning = rt.CreateObject("Warning", car);
        warning.Tag = Tags.Warning;
        Collider(warning, new Vector3(0f, 0f, height / 2f),
            new Vector3(s.Width + 2f * WarningSideMargin, s.Length + 2f * WarningEndMargin, height), trigger: true);
        return car;
    }

    /// <summary>Builds the model of one kind under a fresh group with y up and z forward; for the scenery's parked cars too.</summary>
    public static GameObject BuildParked(GameObject parent, Kind kind, string name, Vector3 pos, float yaw)
    {
        var holder = Group(parent, name, pos, new Vector3(0f, yaw, 0f));
        var s = Styles[(int)kind];
        var model = Group(holder, "Model", Vector3.Zero);
        BuildParts(model, s, out _, out _);
        return holder;
    }

    // the solids of each kind, baked once and shared by every car of that kind
    static readonly ModelPart[]?[] baked = new ModelPart[Styles.Length][];

    static void BuildModel(GameObject car, Style s, out GameObject leftIndicator, out GameObject rightIndicator)
    {
        // turns the car frame (z up, −y forward) into y up, z forward
        var model = Group(car, "Model", Vector3.Zero, new Vector3(90f, 0f, 0f));
        int kind = (int)s.Kind;
        baked[kind] ??= ModelBaker.Bake(group => BuildParts(group, s, withIndicators: false, out _, out _));
        model.AddComponent<ModelRenderer>().Parts = baked[kind]!;
        // the indicator lamps blink, so they stay objects of their own
        Indicators(model, s, out leftIndicator, out rightIndicator);
    }

    static void Indicators(GameObject m, Style s, out GameObject leftIndicator, out GameObject rightIndicator)
    {
        float halfW = s.Width / 2f, halfLen = s.Length / 2f;
        float lampY = LampHeight(s);
        // the car's left is its −x here (its +x points to the rider's right)
        leftIndicator = Indicator(m, "LeftIndicator", -halfW, halfLen, lampY);
        rightIndicator = Indicator(m, "RightIndicator", halfW, halfLen, lampY);
    }

    const float Clearance = 0.28f;
    static float LampHeight(Style s) => Clearance + s.BodyHeight - 0.16f;

    static void BuildParts(GameObject m, Style s, out GameObject leftIndicator, out GameObject rightIndicator) =>
        BuildParts(m, s, withIndicators: true, out leftIndicator, out rightIndicator);

    static void BuildParts(GameObject m, Style s, bool withIndicators, out GameObject leftIndicator, out GameObject rightIndicator)
    {
        float w = s.Width, len = s.Length, halfLen = len / 2f, halfW = w / 2f;
        const float clearance = Clearance, wheelD = 0.66f;
        float bodyY = clearance + s.BodyHeight / 2f, bodyTop = clearance + s.BodyHeight;
        float cabinY = bodyTop + s.CabinHeight / 2f;
        float cabinFront = s.CabinShift + s.CabinLength / 2f, cabinBack = s.CabinShift - s.CabinLength / 2f;

        Box(m, "Body", new Vector3(0f, bodyY, 0f), new Vector3(w, s.BodyHeight, len), s.Paint);
        Box(m, "Cabin", new Vector3(0f, cabinY, s.CabinShift), new Vector3(w - 0.16f, s.CabinHeight, s.CabinLength), s.Paint);
        // one glass slab a bit wider than the cabin shows as side windows on both sides
        Box(m, "SideGlass", new Vector3(0f, cabinY + 0.04f, s.CabinShift), new Vector3(w - 0.12f, s.CabinHeight * 0.56f, s.CabinLength - 0.3f), Glass);
        Box(m, "Roof", new Vector3(0f, bodyTop + s.CabinHeight + 0.02f, s.CabinShift), new Vector3(w - 0.24f, 0.05f, s.CabinLength - 0.1f), s.Paint.Lerp(Rgba.White, 0.15f));
        if (s.Kind != Kind.Van)
        {
            // raked screens front and back
            Part(m, "Windscreen", Shape.Wedge, new Vector3(0f, cabinY, cabinFront + 0.3f), new Vector3(w - 0.2f, s.CabinHeight, 0.6f), Glass);
            Part(m, "RearScreen", Shape.Wedge, new Vector3(0f, cabinY, cabinBack - 0.22f), new Vector3(w - 0.2f, s.CabinHeight, 0.44f), Glass, new Vector3(0f, 180f, 0f));
        }
        else
        {
            Box(m, "Windscreen", new Vector3(0f, cabinY + 0.05f, cabinFront + 0.01f), new Vector3(w - 0.3f, s.CabinHeight * 0.6f, 0.04f), Glass);
            Box(m, "RearGlass", new Vector3(0f, cabinY + 0.05f, cabinBack - 0.01f), new Vector3(w - 0.5f, s.CabinHeight * 0.45f, 0.04f), Glass);
            Part(m, "Nose", Shape.Wedge, new Vector3(0f, bodyTop + 0.15f, halfLen - 0.32f), new Vector3(w - 0.1f, 0.3f, 0.64f), s.Paint);
            Box(m, "RoofRack", new Vector3(0f, bodyTop + s.CabinHeight + 0.1f, s.CabinShift), new Vector3(w - 0.5f, 0.06f, s.CabinLength * 0.7f), Trim);
        }

        Box(m, "FrontBumper", new Vector3(0f, clearance + 0.12f, halfLen + 0.05f), new Vector3(w + 0.04f, 0.22f, 0.14f), Trim);
        Box(m, "RearBumper", new Vector3(0f, clearance + 0.12f, -halfLen - 0.05f), new Vector3(w + 0.04f, 0.22f, 0.14f), Trim);
        Box(m, "Grille", new Vector3(0f, bodyY + 0.05f, halfLen + 0.01f), new Vector3(w * 0.42f, 0.18f, 0.03f), Trim);

        float axle = halfLen - 0.85f;
        Wheel(m, "WheelFL", new Vector3(-halfW + 0.1f, wheelD / 2f, axle), wheelD);
        Wheel(m, "WheelFR", new Vector3(halfW - 0.1f, wheelD / 2f, axle), wheelD);
        Wheel(m, "WheelRL", new Vector3(-halfW + 0.1f, wheelD / 2f, -axle), wheelD);
        Wheel(m, "WheelRR", new Vector3(halfW - 0.1f, wheelD / 2f, -axle), wheelD);

        float lampY = LampHeight(s);
        Part(m, "HeadlightL", Shape.Box, new Vector3(-halfW + 0.3f, lampY, halfLen + 0.01f), new Vector3(0.42f, 0.14f, 0.04f), Headlight, unlit: true);
        Part(m, "HeadlightR", Shape.Box, new Vector3(halfW - 0.3f, lampY, halfLen + 0.01f), new Vector3(0.42f, 0.14f, 0.04f), Headlight, unlit: true);
        Part(m, "TaillightL", Shape.Box, new Vector3(-halfW + 0.26f, lampY, -halfLen - 0.01f), new Vector3(0.36f, 0.16f, 0.04f), Taillight, unlit: true);
        Part(m, "TaillightR", Shape.Box, new Vector3(halfW - 0.26f, lampY, -halfLen - 0.01f), new Vector3(0.36f, 0.16f, 0.04f), Taillight, unlit: true);

        leftIndicator = rightIndicator = m;
        if (withIndicators) Indicators(m, s, out leftIndicator, out rightIndicator);

        switch (s.Kind)
        {
            case Kind.Taxi:
                Box(m, "TaxiSign", new Vector3(0f, bodyTop + s.CabinHeight + 0.14f, s.CabinShift), new Vector3(0.7f, 0.2f, 0.3f), Rgba.Hex(0x1A1A1A));
                Part(m, "TaxiLight", Shape.Box, new Vector3(0f, bodyTop + s.CabinHeight + 0.15f, s.CabinShift), new Vector3(0.6f, 0.14f, 0.32f), Rgba.Hex(0xFFF0A0), unlit: true);
                Box(m, "Checker", new Vector3(0f, bodyY, 0f), new Vector3(w + 0.02f, 0.1f, len * 0.5f), Rgba.Hex(0x1A1A1A));
                break;
            case Kind.Pickup:
                float bedLen = halfLen - cabinBack - 0.1f, bedZ = cabinBack - bedLen / 2f - 0.05f;
                Box(m, "BedFloor", new Vector3(0f, bodyTop + 0.02f, bedZ), new Vector3(w - 0.2f, 0.04f, bedLen), Trim);
                Box(m, "BedSideL", new Vector3(-halfW + 0.06f, bodyTop + 0.2f, bedZ), new Vector3(0.12f, 0.36f, bedLen), s.Paint);
                Box(m, "BedSideR", new Vector3(halfW - 0.06f, bodyTop + 0.2f, bedZ), new Vector3(0.12f, 0.36f, bedLen), s.Paint);
                Box(m, "Tailgate", new Vector3(0f, bodyTop + 0.2f, -halfLen + 0.06f), new Vector3(w, 0.36f, 0.12f), s.Paint);
                break;
            case Kind.Hatchback:
                Box(m, "Spoiler", new Vector3(0f, bodyTop + s.CabinHeight + 0.03f, cabinBack + 0.05f), new Vector3(w - 0.3f, 0.06f, 0.3f), Trim);
                break;
            case Kind.Sedan:
                Box(m, "Stripe", new Vector3(0f, bodyTop + 0.005f, halfLen * 0.6f), new Vector3(0.3f, 0.01f, len * 0.3f), Rgba.Hex(0xF2F2F2));
                break;
        }
    }

    static void Wheel(GameObject m, string name, Vector3 pos, float d)
    {
        var wheel = Part(m, name, Shape.Cylinder, pos, new Vector3(d, 0.26f, d), Tyre, new Vector3(0f, 0f, 90f));
        Part(wheel, "Hub", Shape.Cylinder, Vector3.Zero, new Vector3(0.55f, 1.08f, 0.55f), Hubcap);
    }

    /// <summary>Front and rear amber lamps of one side; the car script blinks every child's light.</summary>
    static GameObject Indicator(GameObject m, string name, float x, float halfLen, float y)
    {
        var side = Group(m, name, Vector3.Zero);
        float inX = x - MathF.Sign(x) * 0.12f;
        Lamp(side, "Front", new Vector3(inX, y - 0.16f, halfLen + 0.03f), new Vector3(0.2f, 0.1f, 0.05f), Amber, on: false);
        Lamp(side, "Rear", new Vector3(inX, y - 0.17f, -halfLen - 0.03f), new Vector3(0.2f, 0.1f, 0.05f), Amber, on: false);
        return side;
    }
}
