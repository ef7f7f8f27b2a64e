/*
 * Builds the bikes from primitive shapes, driven by a table of styles in which model n is row n −
 * 1. Build makes a scaled root group, then adds the body, wheels, rider, wreckage and flames as
 * its children, with sizes and positions taken from the row's wheel diameter and wheelbase. The
 * order of those steps matters, because the ride finds the last four children by counting back
 * from the end. A final step turns the finished children around inside the root, so it must follow
 * the last child added.
 */
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Game.Parts;

namespace Kestrune.Game;

/// <summary>
/// The six bike models, built facing +z in their own frame (the bike object's yaw 180 turns them down the road).
/// Children from the end: first exhaust fire, second exhaust fire, the crash wreckage (on at the crash),
/// the upright rider (off at the crash). Models 5 and 6 carry a second flame under each fire object.
/// </summary>
public static class BikeModels
{
    /// <summary>
    /// Build checks its index against this, so it must equal the number of rows in Styles.
    /// </summary>
    public const int Count = 6;

    /// <summary>Wheels have 6 spokes: the 480° loop of the wheel spin ends where a spoke started.</summary>
    public const int SpokeBars = 3;

    /// <summary>
    /// The value picks the bodywork in BuildBody and also steers wheel widths, the rider's pose,
    /// the exhaust position and the flame core, so a new value needs a look at those places too.
    /// </summary>
    enum Body { Sport, Naked, Cruiser, Dirt, Super, Rocket }

    /// <summary>
    /// Wheel is the tyre's diameter and Base the distance between the axles, both before Scale is
    /// applied to the whole model. For Duke the axles stand 1.70 apart, which Scale 1.06 makes
    /// about 1.80 in the parent's frame.
    /// </summary>
    sealed record Style(string Title, Body Body, Rgba Paint, Rgba Trim, Rgba Suit, Rgba Helmet, float Wheel, float Base, float Scale);

    /// <summary>
    /// Row order is the model number minus one, as used by Title and Build, so moving a row
    /// renumbers the bikes.
    /// </summary>
    static readonly Style[] Styles =
    {
        new("Street", Body.Sport, Rgba.Hex(0xD7262E), Rgba.Hex(0xF2F2F2), Rgba.Hex(0x2B2E3A), Rgba.Hex(0xD7262E), 0.64f, 1.40f, 1.00f),
        new("Raptor", Body.Naked, Rgba.Hex(0x49B83A), Rgba.Hex(0x1E1E22), Rgba.Hex(0x30343C), Rgba.Hex(0xF4F4F4), 0.62f, 1.32f, 0.97f),
        new("Duke", Body.Cruiser, Rgba.Hex(0x22252C), Rgba.Hex(0xC9CED6), Rgba.Hex(0x5A3B24), Rgba.Hex(0x1A1A1A), 0.70f, 1.70f, 1.06f),
        new("Scrambler", Body.Dirt, Rgba.Hex(0xF07E16), Rgba.Hex(0xFFFFFF), Rgba.Hex(0x1F4E8C), Rgba.Hex(0xF07E16), 0.76f, 1.38f, 1.02f),
        new("Falcon", Body.Super, Rgba.Hex(0x1F5FD0), Rgba.Hex(0xFFFFFF), Rgba.Hex(0x10131A), Rgba.Hex(0x1F5FD0), 0.64f, 1.46f, 1.03f),
        new("Nova", Body.Rocket, Rgba.Hex(0x7A2FC8), Rgba.Hex(0xF3C13A), Rgba.Hex(0x1A1426), Rgba.Hex(0xF3C13A), 0.66f, 1.55f, 1.08f),
    };

    static readonly Rgba Tyre = Rgba.Hex(0x17181B);
    /// <summary>
    /// Used for the spokes, the forks and the cruiser's pipes; the wheel part named "Rim" takes
    /// Dark or Metal instead.
    /// </summary>
    static readonly Rgba Rim = Rgba.Hex(0xB8BEC8);
    static readonly Rgba Metal = Rgba.Hex(0x8A9099);
    static readonly Rgba Dark = Rgba.Hex(0x26282D);
    static readonly Rgba Glass = Rgba.Hex(0x9FD4F5);
    static readonly Rgba Headlamp = Rgba.Hex(0xFFF6C8);
    static readonly Rgba Taillamp = Rgba.Hex(0xFF2A1E);

    /// <summary>The name shown in the shop for model <paramref name="index"/> (1..6).</summary>
    public static string Title(int index) => Styles[index - 1].Title;

    /// <summary>Builds model <paramref name="index"/> (1..6) as a child of <paramref name="parent"/>, named "Bike{index}".</summary>
    public static GameObject Build(GameObject parent, int index)
    {
        // Checked before the table lookup, so 0 or 7 fails with the parameter's name and leaves no
        // half-built object under the parent.
        if (index < 1 || index > Count) throw new ArgumentOutOfRangeException(nameof(index));
        var s = Styles[index - 1];
        var model = Group(parent, "Bike" + index, Vector3.Zero);
        // The measurements below are unscaled. Scaling works from the root's origin, which lies
        // level with the bottom of the tyres (centre at height r, radius r), so a larger bike
        // still stands on the same ground line.
        model.Transform.LocalScale = new Vector3(s.Scale);
        // The axles sit at z = +half and −half, and r is the wheel radius. Street gives half =
        // 0.70 and r = 0.32.
        float half = s.Base / 2f, r = s.Wheel / 2f;

        BuildBody(model, s, half, r);
        Wheel(model, "FrontWheel", new Vector3(0f, r, half), s.Wheel, s.Body == Body.Cruiser ? 0.13f : 0.12f, s);
        Wheel(model, "RearWheel", new Vector3(0f, r, -half), s.Wheel, s.Body is Body.Cruiser or Body.Super ? 0.2f : 0.15f, s);
        // Rider and Wreck must stay directly before the two flames: counted from the end the
        // children are Fire1, Fire2, Wreck, Rider. New parts belong above this line.
        Rider(model, s, r);
        Wreck(model, s);

        bool twin = s.Body is Body.Super or Body.Rocket;
        // The flames follow the pipes: the dirt bike carries its exhaust high, so Scrambler's sit
        // at 0.38 + 0.45 = 0.83, while Street's sit at 0.32 + 0.1 = 0.42.
        var exhaustY = s.Body == Body.Dirt ? r + 0.45f : r + 0.1f;
        // Measured back from the rear axle. Street gets −0.70 − 0.3 = −1.00; Nova, with its long
        // boosters, gets −0.775 − 0.45 = −1.225.
        var exhaustZ = -half - (s.Body == Body.Rocket ? 0.45f : 0.3f);
        // the fire objects go last: the ride finds them from the end of the child list
        Fire(model, "Fire2", new Vector3(-0.17f, exhaustY, exhaustZ), twin);
        // Added after Fire2 on purpose, since the first fire is expected to be the very last
        // child.
        Fire(model, "Fire1", new Vector3(0.17f, exhaustY, exhaustZ), twin);
        // Needs the complete child list: a part added after this call would face backwards.
        TurnAboutInside(model);
        return model;
    }

    /// <summary>
    /// The model rests with a local heading of 180, its parts turned the other way inside it, so it
    /// looks the same at rest and the crash pose (0, 180, 70) only rolls it onto its side, still
    /// facing down the road.
    /// </summary>
    static void TurnAboutInside(GameObject model)
    {
        // Run this once per model. A second run would turn the children back while the root's
        // heading is merely set to 180 again, leaving the bike reversed.
        var half = Rotation.FromEuler(0f, 180f, 0f);
        // Direct children are enough, because spokes, limbs and flame cores are carried along by
        // their parent groups.
        for (int i = 0; i < model.ChildCount; i++)
        {
            var t = model.GetChild(i).Transform;
            var p = t.LocalPosition;
            // This is a half turn about the vertical axis through the model's origin. Street's
            // front wheel goes from z 0.70 to −0.70, and the root's own heading brings it back to
            // 0.70.
            t.LocalPosition = new Vector3(-p.X, p.Y, -p.Z);
            // The half turn stands on the left so that it acts about the model's vertical axis,
            // not the child's. For tilted parts such as the fork the other order would give a
            // different slant.
            t.LocalRotation = half * t.LocalRotation;
        }
        model.Transform.LocalRotation = half;
    }

    /// <summary>
    /// Heights are offsets from the axle height r and most lengthwise positions from half, so the
    /// parts follow a change of wheel size or wheelbase. Parts common to the bikes come first, then
    /// those of the body type.
    /// </summary>
    static void BuildBody(GameObject m, Style s, float half, float r)
    {
        // Reference height for tank, seat and bars: 0.42 above the axles, which is 0.74 on Street.
        float top = r + 0.42f;
        // frame spine, engine block, forks
        Box(m, "Engine", new Vector3(0f, r + 0.05f, 0.02f), new Vector3(0.34f, 0.36f, 0.5f), s.Body == Body.Naked ? Metal : Dark);
        // As long as half the wheelbase and centred a little behind its midpoint, so it reaches
        // just past the rear axle: on Street from about z −0.04 to −0.74, with the axle at −0.70.
        Box(m, "Swingarm", new Vector3(0f, r + 0.02f, -half * 0.55f), new Vector3(0.12f, 0.08f, half * 1.0f), Dark, new Vector3(-8f, 0f, 0f));
        // The negative angle leans the top back towards the rider and brings the lower end close
        // to the front axle.
        Part(m, "Fork", Shape.Cylinder, new Vector3(0f, r + 0.32f, half - 0.1f), new Vector3(0.08f, 0.75f, 0.08f), Rim, new Vector3(-24f, 0f, 0f));
        Box(m, "Handlebar", new Vector3(0f, top + (s.Body == Body.Cruiser ? 0.32f : 0.16f), half - 0.3f), new Vector3(0.72f, 0.05f, 0.05f), Dark);
        Box(m, "RearFender", new Vector3(0f, r + 0.36f, -half - 0.05f), new Vector3(0.2f, 0.06f, 0.5f), s.Paint, new Vector3(-12f, 0f, 0f));
        Lamp(m, "TailLamp", new Vector3(0f, r + 0.42f, -half - 0.3f), new Vector3(0.18f, 0.07f, 0.04f), Taillamp, on: true);

        switch (s.Body)
        {
            case Body.Sport:
            case Body.Super:
                Part(m, "Fairing", Shape.Wedge, new Vector3(0f, top - 0.04f, half - 0.38f), new Vector3(0.46f, 0.42f, 0.6f), s.Paint);
                Part(m, "Screen", Shape.Wedge, new Vector3(0f, top + 0.24f, half - 0.46f), new Vector3(0.34f, 0.16f, 0.26f), Glass);
                Box(m, "Tank", new Vector3(0f, top, 0f), new Vector3(0.4f, 0.24f, 0.5f), s.Paint);
                // The tank's upper face is at top + 0.12 and this strip is 0.01 thick, so it lies
                // on the face without sharing its plane.
                Box(m, "Stripe", new Vector3(0f, top + 0.125f, 0.02f), new Vector3(0.12f, 0.01f, 0.5f), s.Trim);
                Box(m, "Tail", new Vector3(0f, top + 0.02f, -half * 0.62f), new Vector3(0.3f, 0.18f, 0.55f), s.Paint, new Vector3(-10f, 0f, 0f));
                Box(m, "Seat", new Vector3(0f, top + 0.03f, -0.32f), new Vector3(0.32f, 0.08f, 0.42f), Dark);
                Box(m, "Belly", new Vector3(0f, r - 0.08f, 0.12f), new Vector3(0.4f, 0.16f, 0.7f), s.Trim);
                Lamp(m, "Headlamp", new Vector3(0f, top + 0.02f, half - 0.06f), new Vector3(0.26f, 0.08f, 0.04f), Headlamp, on: true);
                break;
            case Body.Naked:
                Box(m, "Tank", new Vector3(0f, top, 0.04f), new Vector3(0.42f, 0.28f, 0.55f), s.Paint);
                Box(m, "Seat", new Vector3(0f, top - 0.02f, -0.38f), new Vector3(0.34f, 0.1f, 0.5f), s.Trim);
                Box(m, "Radiator", new Vector3(0f, r + 0.22f, 0.32f), new Vector3(0.38f, 0.3f, 0.06f), Dark);
                Part(m, "Headlamp", Shape.Sphere, new Vector3(0f, top + 0.06f, half - 0.12f), new Vector3(0.22f), Headlamp, unlit: true);
                // At 90 a pipe lies level; a larger angle lifts its rear end, as here, and a
                // smaller one, as on the dirt bike, lowers it.
                Part(m, "Exhaust", Shape.Cylinder, new Vector3(0.22f, r + 0.05f, -half * 0.6f), new Vector3(0.1f, 0.7f, 0.1f), Metal, new Vector3(95f, 0f, 0f));
                break;
            case Body.Cruiser:
                Box(m, "Tank", new Vector3(0f, top - 0.04f, 0.18f), new Vector3(0.44f, 0.26f, 0.58f), s.Paint);
                // The brown is fixed here, so changing the Suit colour in the style row does not
                // recolour the seat or backrest.
                Box(m, "Seat", new Vector3(0f, top - 0.16f, -0.42f), new Vector3(0.46f, 0.12f, 0.55f), Rgba.Hex(0x5A3B24));
                Box(m, "Backrest", new Vector3(0f, top + 0.12f, -half + 0.05f), new Vector3(0.34f, 0.36f, 0.06f), Rgba.Hex(0x5A3B24));
                // The quarter turn about z swaps the first two sizes: the flattened cylinder ends
                // up 0.2 high, 0.22 across and 0.5 long, centred just above the tyre's top at r *
                // 2.
                Part(m, "FrontFender", Shape.Cylinder, new Vector3(0f, r * 2f + 0.02f, half), new Vector3(0.2f, 0.22f, 0.5f), s.Paint, new Vector3(0f, 0f, 90f));
                Part(m, "Headlamp", Shape.Sphere, new Vector3(0f, top + 0.08f, half - 0.08f), new Vector3(0.28f), Headlamp, unlit: true);
                Part(m, "ExhaustL", Shape.Cylinder, new Vector3(0.22f, r - 0.05f, -0.1f), new Vector3(0.1f, 1.3f, 0.1f), Rim, new Vector3(90f, 0f, 0f));
                Part(m, "ExhaustR", Shape.Cylinder, new Vector3(-0.22f, r - 0.05f, -0.1f), new Vector3(0.1f, 1.3f, 0.1f), Rim, new Vector3(90f, 0f, 0f));
                break;
            case Body.Dirt:
                Box(m, "Tank", new Vector3(0f, top + 0.08f, 0.1f), new Vector3(0.36f, 0.24f, 0.45f), s.Paint);
                Box(m, "Seat", new Vector3(0f, top + 0.1f, -0.36f), new Vector3(0.28f, 0.08f, 0.7f), Dark);
                Box(m, "SidePanel", new Vector3(0f, top - 0.02f, -0.42f), new Vector3(0.34f, 0.16f, 0.5f), s.Trim);
                Box(m, "HighFender", new Vector3(0f, r * 2f + 0.06f, half + 0.05f), new Vector3(0.18f, 0.04f, 0.5f), s.Trim, new Vector3(-8f, 0f, 0f));
                Box(m, "NumberPlate", new Vector3(0f, top + 0.26f, half - 0.22f), new Vector3(0.3f, 0.26f, 0.04f), s.Trim, new Vector3(-20f, 0f, 0f));
                Part(m, "Exhaust", Shape.Cylinder, new Vector3(0.2f, r + 0.4f, -half * 0.55f), new Vector3(0.1f, 0.75f, 0.1f), Metal, new Vector3(80f, 0f, 0f));
                break;
            case Body.Rocket:
                Part(m, "Nose", Shape.Cone, new Vector3(0f, top + 0.02f, half - 0.2f), new Vector3(0.42f, 0.55f, 0.3f), s.Paint, new Vector3(90f, 0f, 0f));
                Box(m, "Hull", new Vector3(0f, top, -0.05f), new Vector3(0.5f, 0.3f, 0.9f), s.Paint);
                Box(m, "Fin", new Vector3(0f, top + 0.28f, -half + 0.05f), new Vector3(0.04f, 0.3f, 0.4f), s.Trim, new Vector3(-25f, 0f, 0f));
                // Slightly wider than the hull and 0.01 above its upper face, so the band shows on
                // the top and both sides.
                Box(m, "GoldBand", new Vector3(0f, top + 0.155f, -0.05f), new Vector3(0.51f, 0.02f, 0.2f), s.Trim);
                // The boosters share x ±0.17 and height r + 0.1 with the flames placed in Build;
                // move them together.
                Part(m, "BoosterL", Shape.Cylinder, new Vector3(0.17f, r + 0.1f, -half + 0.05f), new Vector3(0.2f, 0.7f, 0.2f), Metal, new Vector3(90f, 0f, 0f));
                Part(m, "BoosterR", Shape.Cylinder, new Vector3(-0.17f, r + 0.1f, -half + 0.05f), new Vector3(0.2f, 0.7f, 0.2f), Metal, new Vector3(90f, 0f, 0f));
                Part(m, "Canopy", Shape.Wedge, new Vector3(0f, top + 0.2f, half - 0.55f), new Vector3(0.34f, 0.14f, 0.3f), Glass);
                Lamp(m, "Headlamp", new Vector3(0f, top - 0.06f, half + 0.02f), new Vector3(0.3f, 0.06f, 0.04f), Rgba.Hex(0x9FF3FF), on: true);
                break;
        }
        // Sport and Super share their case above, so the pipes that tell them apart are added
        // here. Super's two line up with the flames' x and height.
        if (s.Body == Body.Super)
        {
            Part(m, "ExhaustL", Shape.Cylinder, new Vector3(0.17f, r + 0.1f, -half - 0.05f), new Vector3(0.12f, 0.5f, 0.12f), Metal, new Vector3(90f, 0f, 0f));
            Part(m, "ExhaustR", Shape.Cylinder, new Vector3(-0.17f, r + 0.1f, -half - 0.05f), new Vector3(0.12f, 0.5f, 0.12f), Metal, new Vector3(90f, 0f, 0f));
        }
        else if (s.Body == Body.Sport)
        {
            Part(m, "Exhaust", Shape.Cylinder, new Vector3(0.18f, r + 0.1f, -half * 0.7f), new Vector3(0.12f, 0.55f, 0.12f), Metal, new Vector3(100f, 0f, 0f));
        }
    }

    /// <summary>A wheel: tyre, rim, hub and three bars through the hub (six spokes); it spins about its own x.</summary>
    static void Wheel(GameObject m, string name, Vector3 pos, float diameter, float width, Style s)
    {
        // The group's origin is the axle and the spin component sits on the group, so tyre, rim,
        // hub and spokes turn as one.
        var wheel = Group(m, name, pos);
        // A cylinder's axis is its y, and this lays it along the axle.
        var sideways = new Vector3(0f, 0f, 90f);
        Part(wheel, "Tyre", Shape.Cylinder, Vector3.Zero, new Vector3(diameter, width, diameter), Tyre, sideways);
        // Rim, spokes and hub are wider than the tyre by 0.01, 0.02 and 0.04, so each shows
        // outside the one before it.
        Part(wheel, "Rim", Shape.Cylinder, Vector3.Zero, new Vector3(diameter * 0.7f, width + 0.01f, diameter * 0.7f), s.Body == Body.Dirt ? Metal : Dark, sideways);
        Part(wheel, "Hub", Shape.Cylinder, Vector3.Zero, new Vector3(0.12f, width + 0.04f, 0.12f), s.Trim, sideways);
        // The 60° step is 180 / SpokeBars; change the two together or the spokes will be unevenly
        // spaced.
        for (int i = 0; i < SpokeBars; i++)
            Box(wheel, "Spokes" + i, Vector3.Zero, new Vector3(width + 0.02f, diameter * 0.66f, 0.04f), Rim, new Vector3(i * 60f, 0f, 0f));
        var tyre = wheel.AddComponent<TyreRotation>();
        tyre.rotSpeed = 720f;
    }

    /// <summary>The rider sitting upright: switched off at the crash.</summary>
    static void Rider(GameObject m, Style s, float r)
    {
        bool upright = s.Body is Body.Cruiser or Body.Dirt or Body.Naked;
        // Hip height, from which the body parts are placed: 0.32 + 0.5 = 0.82 on Street, and 0.35
        // + 0.5 − 0.1 = 0.75 on Duke's lower seat.
        float seat = r + 0.5f + (s.Body == Body.Cruiser ? -0.1f : 0f);
        var rider = Group(m, "Rider", new Vector3(0f, seat, -0.25f));
        // Positive tips the rider forward over the tank, negative leans him back.
        float lean = upright ? -12f : 38f;
        // Only chest, stripe, helmet and visor lean with this group; arms and legs hang on the
        // rider itself, which is why the arms choose their own pose.
        var torso = Group(rider, "Torso", Vector3.Zero, new Vector3(lean, 0f, 0f));
        Box(torso, "Chest", new Vector3(0f, 0.3f, 0f), new Vector3(0.4f, 0.55f, 0.26f), s.Suit);
        Box(torso, "Stripe", new Vector3(0f, 0.32f, 0.131f), new Vector3(0.08f, 0.5f, 0.01f), s.Trim);
        Part(torso, "Helmet", Shape.Sphere, new Vector3(0f, 0.72f, 0.04f), new Vector3(0.32f, 0.32f, 0.34f), s.Helmet);
        Box(torso, "Visor", new Vector3(0f, 0.73f, 0.15f), new Vector3(0.24f, 0.1f, 0.08f), Rgba.Hex(0x141820));
        // arms reach forward and down to the bars
        Box(rider, "ArmL", new Vector3(0.24f, upright ? 0.38f : 0.28f, 0.2f), new Vector3(0.1f, 0.1f, 0.52f), s.Suit, new Vector3(upright ? 20f : 12f, -6f, 0f));
        Box(rider, "ArmR", new Vector3(-0.24f, upright ? 0.38f : 0.28f, 0.2f), new Vector3(0.1f, 0.1f, 0.52f), s.Suit, new Vector3(upright ? 20f : 12f, 6f, 0f));
        Box(rider, "ThighL", new Vector3(0.18f, 0.02f, 0.18f), new Vector3(0.14f, 0.14f, 0.45f), s.Suit);
        Box(rider, "ThighR", new Vector3(-0.18f, 0.02f, 0.18f), new Vector3(0.14f, 0.14f, 0.45f), s.Suit);
        Box(rider, "BootL", new Vector3(0.2f, -0.22f, 0.32f), new Vector3(0.12f, 0.36f, 0.14f), Dark, new Vector3(-20f, 0f, 0f));
        Box(rider, "BootR", new Vector3(-0.2f, -0.22f, 0.32f), new Vector3(0.12f, 0.36f, 0.14f), Dark, new Vector3(-20f, 0f, 0f));
    }

    /// <summary>
    /// What the crash shows: the rider thrown beside the bike and a few broken bits. The crash pose
    /// rolls the model by 70°, so this group is turned back by −70° to lie flat on the road.
    /// </summary>
    static void Wreck(GameObject m, Style s)
    {
        // The negative height is below the tyres while the bike stands, so this position only
        // makes sense in the crash pose.
        var wreck = Group(m, "Wreck", new Vector3(0.45f, -0.7f, -0.9f), new Vector3(0f, 25f, -70f));
        Box(wreck, "Body", new Vector3(0f, 0.14f, 0f), new Vector3(0.42f, 0.26f, 0.62f), s.Suit);
        Part(wreck, "Helmet", Shape.Sphere, new Vector3(0.05f, 0.16f, 0.5f), new Vector3(0.32f), s.Helmet);
        Box(wreck, "Legs", new Vector3(0.12f, 0.1f, -0.55f), new Vector3(0.34f, 0.18f, 0.6f), s.Suit, new Vector3(0f, 18f, 0f));
        Box(wreck, "Mirror", new Vector3(-0.7f, 0.03f, 0.6f), new Vector3(0.12f, 0.05f, 0.1f), Dark, new Vector3(0f, 40f, 0f));
        Box(wreck, "Shard", new Vector3(-0.5f, 0.02f, -0.1f), new Vector3(0.22f, 0.03f, 0.15f), s.Paint, new Vector3(0f, 70f, 0f));
        // On the wreck group itself, so the smoke is switched together with the wreckage.
        var smoke = wreck.AddComponent<ParticleEmitter>();
        smoke.StartSize = 0.5f;
        smoke.StartColor = Rgba.Hex(0x9A9A9A, 200);
        smoke.EndColor = Rgba.Hex(0x505050, 0);
        smoke.Rate = 20f;
        smoke.Lifetime = 1.2f;
        smoke.Speed = 1f;
        wreck.SetActive(false);
    }

    /// <summary>An exhaust flame, off (start size 0) until the boost lights it; twin-flame models add a blue core.</summary>
    static void Fire(GameObject m, string name, Vector3 pos, bool withCore)
    {
        var fire = Group(m, name, pos);
        var e = fire.AddComponent<ParticleEmitter>();
        // The emitter exists from the start, and whatever lights the flame has to raise this size.
        e.StartSize = 0f;
        e.StartColor = Rgba.Hex(0xFFB030);
        e.EndColor = Rgba.Hex(0xFF3010, 0);
        e.Rate = 70f;
        e.Lifetime = 0.22f;
        e.Speed = 7f;
        if (withCore)
        {
            // A child of the flame, not of the model, so the count from the end of the model's
            // child list stays the same. It has its own start size and must be lit as well.
            var core = Group(fire, name + "Core", Vector3.Zero);
            var c = core.AddComponent<ParticleEmitter>();
            c.StartSize = 0f;
            c.StartColor = Rgba.Hex(0x9FE8FF);
            c.EndColor = Rgba.Hex(0x2060FF, 0);
            c.Rate = 70f;
            // Faster but shorter-lived than the outer flame: 9 × 0.16 = 1.44 against 7 × 0.22 =
            // 1.54, so the blue core ends just inside it.
            c.Lifetime = 0.16f;
            c.Speed = 9f;
        }
    }
}
