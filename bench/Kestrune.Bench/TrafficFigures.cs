using System.Numerics;
using Kestrune.Engine;
using Kestrune.Game;
using Kestrune.Game.Players;

// Traffic figures of the real scene, ridden by the autopilot without boosting and with the bike's
// collider off (so no run ends early): lane changes per minute between world wraps, cars that
// vanished or jumped in view at a wrap, the wait for the first car close to the rider, and the
// share of single cars that appear off a lane centre.
static class TrafficFigures
{
    static readonly float[] Lanes = { 4f, 0f, -4f };
    const float LaneTolerance = 0.1f;
    /// <summary>Seen from the camera: up to the end of the fog ahead, up to the camera behind.</summary>
    const float ViewAhead = 200f, ViewBehind = 12f;
    const float CloseDistance = 55f;
    /// <summary>Lane changes are counted this long before and after each of the first three wraps.</summary>
    const double AroundWrap = 15;
    const int Wraps = 3;
    const int Windows = 2 * Wraps;

    sealed class Track
    {
        /// <summary>The lane centre the car was on in the last frame, or −1 between lanes.</summary>
        public int Lane = -1;
        public Vector3 Relative;
        public bool Alive;
    }

    /// <param name="control">
    /// Units by which the rig and the traffic start further back, so the first wrap comes later: the
    /// stretches round the usual wrap times then hold no wrap, and show what the rising speed alone does.
    /// </param>
    public static void Run(int firstSeed, int lastSeed, float seconds, float control = 0f)
    {
        if (control != 0f) Console.WriteLine($"control: the ride starts {control:F0} units further back, so the windows below hold no wrap");
        Console.WriteLine($"traffic, seeds {firstSeed}-{lastSeed}, {seconds:F0} s each, no boost, collider off");
        Console.WriteLine($"seed | lane changes in view per min, {AroundWrap:F0} s before/after wraps 1, 2, 3 | wraps at s | moved/lost in view at wraps | first car within 55 at s (first passed) | singles off lane");
        var sums = new double[Windows];
        var perCarSums = new double[Windows];
        int totalMoved = 0, totalLost = 0, totalVanished = 0, singles = 0, offLane = 0;
        double worstFirst = 0, worstPassed = 0;
        for (int seed = firstSeed; seed <= lastSeed; seed++)
        {
            var r = Ride(seed, seconds, control);
            for (int w = 0; w < Windows; w++) sums[w] += r.Rates[w];
            for (int w = 0; w < Windows; w++) perCarSums[w] += r.PerCar[w];
            totalMoved += r.Moved;
            totalLost += r.Lost;
            totalVanished += r.Vanished;
            singles += r.Singles;
            offLane += r.OffLane;
            worstFirst = Math.Max(worstFirst, r.FirstClose);
            worstPassed = Math.Max(worstPassed, r.FirstPassed);
            Console.WriteLine($"{seed,4} | {Pairs(r.Rates)} | {string.Join(", ", r.WrapTimes.Select(x => x.ToString("F1")))}"
                + $" | {r.Moved}/{r.Lost} | {r.FirstClose:F1} ({r.FirstPassed:F1}) | {r.OffLane}/{r.Singles}");
        }
        int n = lastSeed - firstSeed + 1;
        Console.WriteLine($"cars gone in front of the remover, in view, at any frame: {totalVanished}");
        Console.WriteLine($"lane changes per car-minute in view, before/after wraps 1, 2, 3: {Pairs(perCarSums.Select(x => x / n).ToArray(), "F2")}");
        Console.WriteLine($"mean | {Pairs(sums.Select(x => x / n).ToArray())} | | {totalMoved}/{totalLost} | worst {worstFirst:F1} ({worstPassed:F1}) | {offLane}/{singles} = {(singles == 0 ? 0 : 100.0 * offLane / singles):F1}%");
    }

    sealed record Result(double[] Rates, double[] PerCar, List<double> WrapTimes, int Moved, int Lost, int Vanished, double FirstClose, double FirstPassed, int Singles, int OffLane);

    static Result Ride(int seed, float seconds, float control)
    {
        GameManager.Instance.isTutorial = false;
        var rt = new Runtime(seed: seed);
        GameBootstrap.Configure(rt);
        rt.Scenes.LoadNow("GameScene");
        var step = new FrameStepper(rt);
        var autopilot = new Autopilot();
        step.BeforeFrame = autopilot.Drive;
        rt.Find("Bike")!.Require<Collider>().Enabled = false;
        var traffic = rt.Find("Traffic")!;
        var rig = rt.Find("CameraRig")!;
        var bike = rt.Find("Bike")!;

        if (control != 0f)
        {
            rig.Transform.LocalPosition += new Vector3(0f, 0f, control);
            for (int i = 0; i < traffic.ChildCount; i++) traffic.GetChild(i).Transform.LocalPosition += new Vector3(0f, 0f, control);
        }
        // a ride without boost wraps at the same times on every seed: the stretches are taken round these
        var reference = control == 0f ? null : UsualWraps;

        var tracks = new Dictionary<GameObject, Track>();
        var cars = new List<GameObject>();
        var changeTimes = new List<double>();
        // seconds of each car in view, frame by frame, to weigh the lane changes by the traffic there is
        var inViewTimes = new List<(double At, int Cars)>();
        var wrapTimes = new List<double>();
        int moved = 0, lost = 0, vanished = 0, singles = 0, offLane = 0;
        double firstClose = double.NaN, firstPassed = double.NaN;
        float bikeAhead = bike.Transform.Position.Z - rig.Transform.Position.Z;
        float lastRigZ = rig.Transform.LocalPosition.Z;
        int frames = (int)(seconds * step.FramesPerSecond);
        for (int frame = 0; frame < frames; frame++)
        {
            // where every car stands against the rig before the frame
            foreach (var t in tracks.Values) t.Alive = false;
            Gather(traffic, cars);
            var rigPos = rig.Transform.Position;
            foreach (var car in cars)
            {
                if (!tracks.TryGetValue(car, out var t))
                {
                    t = new Track { Lane = LaneOf(car.Transform.Position.X) };
                    tracks[car] = t;
                    if (car.Parent == traffic)
                    {
                        singles++;
                        if (LaneOf(car.Transform.LocalPosition.X) < 0) offLane++;
                    }
                }
                t.Relative = car.Transform.Position - rigPos;
                t.Alive = true;
            }

            step.Frame();
            double now = rt.Time.ScaledTime;
            float rigZ = rig.Transform.LocalPosition.Z;
            bool wrapped = rigZ > lastRigZ + 1f;
            lastRigZ = rigZ;
            rigPos = rig.Transform.Position;
            var bikePos = bike.Transform.Position;

            int carsInView = 0;
            foreach (var (car, t) in tracks)
            {
                if (!t.Alive) continue;
                bool wasInView = t.Relative.Z > -ViewAhead && t.Relative.Z < ViewBehind;
                if (!car.IsAlive)
                {
                    // the remover takes cars just behind the camera; anything else that goes in view is lost
                    if (wasInView && t.Relative.Z < ViewBehind - 2f)
                    {
                        if (wrapped) lost++;
                        // at any frame: a moveable pair goes whole when its lane changer reaches the remover
                        vanished++;
                    }
                    continue;
                }
                var rel = car.Transform.Position - rigPos;
                if (wrapped && MathF.Abs(rel.Z - t.Relative.Z) > 2f
                    && (wasInView || (rel.Z > -ViewAhead && rel.Z < ViewBehind))) moved++;
                // a change is a car leaving its lane centre (or jumping onto another) where the rider can see it
                int lane = LaneOf(car.Transform.Position.X);
                bool inView = rel.Z > -ViewAhead && rel.Z < ViewBehind;
                if (inView) carsInView++;
                if (t.Lane >= 0 && lane != t.Lane && inView) changeTimes.Add(now);
                t.Lane = lane;
                if (double.IsNaN(firstClose) && Vector3.Distance(car.Transform.Position, bikePos) < CloseDistance) firstClose = now;
                // passed: it was ahead of the bike before the frame and is level or behind now
                if (double.IsNaN(firstPassed) && t.Relative.Z < bikeAhead && rel.Z >= bikeAhead) firstPassed = now;
            }
            foreach (var dead in tracks.Where(p => !p.Key.IsAlive).Select(p => p.Key).ToList()) tracks.Remove(dead);
            if (wrapped) wrapTimes.Add(now);
            inViewTimes.Add((now, carsInView));
        }

        // lane changes per minute in the stretches just before and just after each wrap
        var rates = new double[Windows];
        var perCar = new double[Windows];
        double frameSeconds = 1.0 / step.FramesPerSecond;
        var around = reference ?? wrapTimes;
        for (int w = 0; w < Wraps && w < around.Count; w++)
        {
            double at = around[w];
            for (int side = 0; side < 2; side++)
            {
                double from = side == 0 ? at - AroundWrap : at, to = from + AroundWrap;
                int n = changeTimes.Count(c => c >= from && c < to);
                double carMinutes = inViewTimes.Where(f => f.At >= from && f.At < to).Sum(f => f.Cars) * frameSeconds / 60;
                rates[2 * w + side] = n / (AroundWrap / 60);
                perCar[2 * w + side] = carMinutes > 0 ? n / carMinutes : 0;
            }
        }
        return new Result(rates, perCar, wrapTimes, moved, lost, vanished, firstClose, firstPassed, singles, offLane);
    }

    static readonly List<double> UsualWraps = new() { 68.9, 113.3, 148.9 };

    static string Pairs(double[] rates, string format = "F1") =>
        string.Join(", ", Enumerable.Range(0, Wraps).Select(w => $"{rates[2 * w].ToString(format)}/{rates[2 * w + 1].ToString(format)}"));

    static int LaneOf(float x)
    {
        for (int i = 0; i < Lanes.Length; i++)
            if (MathF.Abs(x - Lanes[i]) < LaneTolerance) return i;
        return -1;
    }

    /// <summary>Every car on the road: the single cars under the traffic and the members of its pairs.</summary>
    static void Gather(GameObject traffic, List<GameObject> cars)
    {
        cars.Clear();
        for (int i = 0; i < traffic.ChildCount; i++)
        {
            var v = traffic.GetChild(i);
            if (!v.IsAlive) continue;
            if (v.Tag == Tags.Car) cars.Add(v);
            for (int j = 0; j < v.ChildCount; j++)
                if (v.GetChild(j) is { IsAlive: true, Tag: Tags.Car } member) cars.Add(member);
        }
    }
}
