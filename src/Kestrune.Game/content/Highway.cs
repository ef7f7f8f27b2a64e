using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Game.Parts;

namespace Kestrune.Game;

/// <summary>
/// The three-lane highway and its roadside. The rig jumps back by <see cref="LoopLength"/> at the world wrap,
/// so everything that repeats along the road repeats with a period of LoopLength / n for a whole n, and the
/// world reaches from just behind the start to a view's depth past the end of the loop.
/// </summary>
public static class Highway
{
    public const float LoopLength = 2348f;
    /// <summary>How far the camera sees; the far plane and the scenery's reach past the loop.</summary>
    public const float ViewDistance = 260f;
    public const float StartZ = 60f;
    public const float EndZ = -(LoopLength + ViewDistance + 20f);

    /// <summary>The walls stand just outside these x values.</summary>
    public const float RoadHalfWidth = 6.25f;
    public const float ShoulderOuter = 8.4f;
    public const float RailX = 8.7f;

    /// <summary>Families of repeated scenery: each is a child group of the highway whose items repeat every LoopLength / Count.</summary>
    public static readonly (string Name, int PerLoop)[] Families =
    {
        ("LaneDashes", 200),  // 11.74: a 3.6 long dash, then a gap
        ("RailPosts", 200),
        ("Lamps", 40),        // 58.7
        ("Trees", 120),       // 19.57
        ("Buildings", 40),
        ("Hills", 16),        // 146.75
        ("Gantries", 4),      // 587
    };

    public static float Period(int perLoop) => LoopLength / perLoop;

    static readonly Rgba Asphalt = Rgba.Hex(0x3B3E44);
    static readonly Rgba ShoulderGrey = Rgba.Hex(0x55585E);
    static readonly Rgba Paint = Rgba.Hex(0xF1F1EC);
    static readonly Rgba EdgeYellow = Rgba.Hex(0xF2C230);
    static readonly Rgba Grass = Rgba.Hex(0x5E8F3E);
    static readonly Rgba FarGrass = Rgba.Hex(0x6F9A52);
    static readonly Rgba Steel = Rgba.Hex(0xAEB4BC);
    static readonly Rgba PostGrey = Rgba.Hex(0x7B8088);
    static readonly Rgba LampGlow = Rgba.Hex(0xFFE7A8);
    static readonly Rgba Bark = Rgba.Hex(0x6B4A2E);
    static readonly Rgba[] Leaves = { Rgba.Hex(0x2F6B34), Rgba.Hex(0x3E8540), Rgba.Hex(0x4C7A2A), Rgba.Hex(0x2D5C3C) };
    static readonly Rgba[] Facades = { Rgba.Hex(0x8C96A6), Rgba.Hex(0xA99C8A), Rgba.Hex(0x6F7D92), Rgba.Hex(0xB8B2A6), Rgba.Hex(0x7E8A86) };
    static readonly Rgba WindowBand = Rgba.Hex(0x3A4A60);
    static readonly Rgba[] HillTones = { Rgba.Hex(0x56804A), Rgba.Hex(0x4D7650), Rgba.Hex(0x648A4C) };
    static readonly Rgba SignGreen = Rgba.Hex(0x1E7A46);

    public static GameObject Build(Runtime runtime)
    {
        var road = runtime.CreateObject("Highway");
        float length = StartZ - EndZ, midZ = (StartZ + EndZ) / 2f;

        // long strips: the same all the way along, so they repeat with any period. Side by side rather
        // than stacked, so no pixel of the ground is drawn twice; each lies a little lower than the one
        // inside it, so its inner side and bottom never show (slabs).
        Strip(road, "Ground", VergeOuter, GroundOuter, -0.08f, 0.1f, FarGrass);
        Strip(road, "Verge", ShoulderOuter, VergeOuter, -0.05f, 0.06f, Grass);
        Strip(road, "Shoulder", RoadHalfWidth, ShoulderOuter, -0.03f, 0.06f, ShoulderGrey);
        Box(road, "Asphalt", new Vector3(0f, -0.02f, midZ), new Vector3(2f * RoadHalfWidth, 0.06f, length), Asphalt);
        Box(road, "EdgeLineL", new Vector3(RoadHalfWidth - 0.35f, 0.005f, midZ), new Vector3(0.2f, 0.02f, length), Paint);
        Box(road, "EdgeLineR", new Vector3(-RoadHalfWidth + 0.35f, 0.005f, midZ), new Vector3(0.2f, 0.02f, length), Paint);
        Box(road, "ShoulderLineL", new Vector3(ShoulderOuter - 0.2f, 0.005f, midZ), new Vector3(0.14f, 0.02f, length), EdgeYellow);
        Box(road, "ShoulderLineR", new Vector3(-ShoulderOuter + 0.2f, 0.005f, midZ), new Vector3(0.14f, 0.02f, length), EdgeYellow);
        foreach (float side in Sides)
        {
            string s = side > 0 ? "L" : "R";
            Box(road, "RailBeam" + s, new Vector3(side * RailX, 0.72f, midZ), new Vector3(0.1f, 0.32f, length), Steel);
            Box(road, "RailTop" + s, new Vector3(side * RailX, 0.95f, midZ), new Vector3(0.06f, 0.08f, length), Steel);
        }

        Repeat(road, "LaneDashes", (family, k, z) =>
        {
            foreach (float x in DashX) Box(family, "Dash", new Vector3(x, 0.005f, z), new Vector3(0.16f, 0.02f, 3.6f), Paint);
        });
        Repeat(road, "RailPosts", (family, k, z) =>
        {
            foreach (float side in Sides)
                Box(family, "Post", new Vector3(side * (RailX + 0.12f), 0.45f, z), new Vector3(0.14f, 0.9f, 0.14f), PostGrey);
        });
        Repeat(road, "Lamps", (family, k, z) =>
        {
            // the two sides are staggered by half a period
            LampPost(family, 1f, z);
            LampPost(family, -1f, z - Period(40) / 2f);
        });
        Repeat(road, "Trees", (family, k, z) =>
        {
            int h = Hash(k % 120);
            Tree(family, 1f, z, h);
            Tree(family, -1f, z - 7.3f, Hash(h));
        });
        Repeat(road, "Buildings", (family, k, z) =>
        {
            int h = Hash(k % 40 + 500);
            Building(family, -1f, z, h);
            if (h % 3 == 0) Building(family, 1f, z - 20f, Hash(h));
        });
        Repeat(road, "Hills", (family, k, z) =>
        {
            int h = Hash(k % 16 + 900);
            foreach (float side in Sides)
            {
                float x = side * (95f + h % 30);
                // only the top shows over the ground: the lower half would be drawn for nothing
                Part(family, "Hill", Shape.Dome, new Vector3(x, -8f, z - side * 40f),
                    new Vector3(110f + h % 50, 34f + h % 22, 150f), HillTones[h % HillTones.Length]);
                h = Hash(h);
            }
        });
        Repeat(road, "Gantries", (family, k, z) => Gantry(family, z - 180f));
        return road;
    }

    /// <summary>Outer edges of the grass verges and of the far ground.</summary>
    const float VergeOuter = 30f, GroundOuter = 200f;

    /// <summary>
    /// A full-length strip on each side, from <paramref name="inner"/> to <paramref name="outer"/> away from the road's
    /// middle: a slab whose open side (−x) faces the road, the right-hand one turned about to face it too.
    /// </summary>
    static void Strip(GameObject road, string name, float inner, float outer, float y, float thickness, Rgba color)
    {
        float length = StartZ - EndZ, midZ = (StartZ + EndZ) / 2f;
        foreach (float side in Sides)
        {
            var strip = Part(road, name + (side > 0 ? "L" : "R"), Shape.Slab, new Vector3(side * (inner + outer) / 2f, y, midZ), new Vector3(outer - inner, thickness, length), color);
            // half a turn about y, exactly (its top keeps its diagonal)
            if (side < 0) strip.Transform.LocalRotation = new Quaternion(0f, 1f, 0f, 0f);
        }
    }

    static readonly float[] Sides = { 1f, -1f };
    /// <summary>The lane dividers: halfway between the lanes at x 4, 0 and −4.</summary>
    static readonly float[] DashX = { 2f, -2f };

    /// <summary>Items at z = −k · period for every k whose z lies inside the world, each under one family group.</summary>
    static void Repeat(GameObject road, string name, Action<GameObject, int, float> place)
    {
        int perLoop = PerLoop(name);
        float period = Period(perLoop);
        var family = Group(road, name, Vector3.Zero);
        int first = (int)MathF.Ceiling(-StartZ / period), last = (int)MathF.Floor(-EndZ / period);
        for (int k = first; k <= last; k++)
        {
            // an index k and k + perLoop give the same item one loop apart
            int kk = ((k % perLoop) + perLoop) % perLoop;
            place(family, kk, -k * period);
        }
    }

    static int PerLoop(string family)
    {
        foreach (var (name, n) in Families)
            if (name == family) return n;
        throw new ArgumentException(family);
    }

    /// <summary>A small integer hash: the same index always gives the same tree, so the loop repeats exactly.</summary>
    static int Hash(int v)
    {
        uint x = (uint)v * 2654435761u;
        x ^= x >> 15;
        x *= 2246822519u;
        x ^= x >> 13;
        return (int)(x & 0x7FFFFFFF);
    }

    static void LampPost(GameObject family, float side, float z)
    {
        var lamp = Group(family, "Lamp", new Vector3(side * 9.6f, 0f, z));
        Part(lamp, "Pole", Shape.Cylinder, new Vector3(0f, 4f, 0f), new Vector3(0.2f, 8f, 0.2f), PostGrey);
        Box(lamp, "Arm", new Vector3(-side * 1.1f, 7.9f, 0f), new Vector3(2.4f, 0.12f, 0.14f), PostGrey);
        Part(lamp, "Head", Shape.Box, new Vector3(-side * 2.2f, 7.78f, 0f), new Vector3(0.7f, 0.14f, 0.3f), LampGlow, unlit: true);
    }

    static void Tree(GameObject family, float side, float z, int h)
    {
        float x = side * (13f + h % 17);
        float size = 0.8f + (h % 7) * 0.1f;
        var tree = Group(family, "Tree", new Vector3(x, 0f, z - (h % 5)));
        var leaves = Leaves[h % Leaves.Length];
        // its bottom faces the ground and its top is inside the crown: a tube without caps
        Part(tree, "Trunk", Shape.Tube, new Vector3(0f, 1.2f * size, 0f), new Vector3(0.45f * size, 2.4f * size, 0.45f * size), Bark);
        if (h % 2 == 0)
            Part(tree, "Crown", Shape.Cone, new Vector3(0f, 4.6f * size, 0f), new Vector3(3.6f * size, 6.4f * size, 3.6f * size), leaves);
        else
            Part(tree, "Crown", Shape.Sphere, new Vector3(0f, 4.2f * size, 0f), new Vector3(4.4f * size, 4.2f * size, 4.4f * size), leaves);
    }

    static void Building(GameObject family, float side, float z, int h)
    {
        float height = 12f + h % 26, width = 12f + h % 9, depth = 14f + (h >> 4) % 10;
        var b = Group(family, "Building", new Vector3(side * (42f + h % 20), 0f, z));
        var facade = Facades[h % Facades.Length];
        Box(b, "Block", new Vector3(0f, height / 2f, 0f), new Vector3(width, height, depth), facade);
        // one dark band per storey group reads as windows from the road
        Box(b, "Windows", new Vector3(0f, height * 0.55f, 0f), new Vector3(width + 0.1f, height * 0.5f, depth * 0.8f), WindowBand);
        Box(b, "Roof", new Vector3(0f, height + 0.4f, 0f), new Vector3(width * 0.5f, 0.8f, depth * 0.4f), facade.Lerp(Rgba.Black, 0.3f));
    }

    /// <summary>An overhead sign gantry across the whole road.</summary>
    static void Gantry(GameObject family, float z)
    {
        var g = Group(family, "Gantry", new Vector3(0f, 0f, z));
        foreach (float side in Sides)
            Box(g, "Leg", new Vector3(side * 9.3f, 3.6f, 0f), new Vector3(0.35f, 7.2f, 0.35f), PostGrey);
        Box(g, "Beam", new Vector3(0f, 7f, 0f), new Vector3(19f, 0.45f, 0.45f), PostGrey);
        Box(g, "SignL", new Vector3(3.4f, 5.8f, 0.3f), new Vector3(4.6f, 1.9f, 0.12f), SignGreen);
        Box(g, "SignR", new Vector3(-3.4f, 5.8f, 0.3f), new Vector3(4.6f, 1.9f, 0.12f), SignGreen);
        Box(g, "ArrowL", new Vector3(3.4f, 5.8f, 0.37f), new Vector3(0.3f, 1.1f, 0.03f), Paint);
        Box(g, "ArrowR", new Vector3(-3.4f, 5.8f, 0.37f), new Vector3(0.3f, 1.1f, 0.03f), Paint);
    }
}
