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

    public static void Run(int firstSeed, int lastSeed, float seconds)
    {
        Console.WriteLine($"traffic, seeds {firstSeed}-{lastSeed}, {seconds:F0} s each, no boost, collider off");
        Console.WriteLine($"seed | lane changes in view per min, {AroundWrap:F0} s before/after wraps 1, 2, 3 | wraps at s | moved/lost in view at wraps | first car within 55 at s | singles off lane");
        var sums = new double[Windows];
        var perCarSums = new double[Windows];
        int totalMoved = 0, totalLost = 0, singles = 0, offLane = 0;
        double worstFirst = 0;
        for (int seed = firstSeed; seed <= lastSeed; seed++)
        {
            var r = Ride(seed, seconds);
            for (int w = 0; w < Windows; w++) sums[w] += r.Rates[w];
            for (int w = 0; w < Windows; w++) perCarSums[w] += r.PerCar[w];
            totalMoved += r.Moved;
            totalLost += r.Lost;
            singles += r.Singles;
            offLane += r.OffLane;
            worstFirst = Math.Max(worstFirst, r.FirstClose);
            Console.WriteLine($"{seed,4} | {Pairs(r.Rates)} | {string.Join(", ", r.WrapTimes.Select(x => x.ToString("F1")))}"
                + $" | {r.Moved}/{r.Lost} | {r.FirstClose:F1} | {r.OffLane}/{r.Singles}");
        }
        int n = lastSeed - firstSeed + 1;
        Console.WriteLine($"lane changes per car-minute in view, before/after wraps 1, 2, 3: {Pairs(perCarSums.Select(x => x / n).ToArray(), "F2")}");
        Console.WriteLine($"mean | {Pairs(sums.Select(x => x / n).ToArray())} | | {totalMoved}/{totalLost} | worst {worstFirst:F1} | {offLane}/{singles} = {(singles == 0 ? 0 : 100.0 * offLane / singles):F1}%");
    }

    sealed record Result(double[] Rates, double[] PerCar, List<double> WrapTimes, int Moved, int Lost, double FirstClose, int Singles, int OffLane);

    static Result Ride(int seed, float seconds)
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

        var tracks = new Dictionary<GameObject, Track>();
        var cars = new List<GameObject>();
        var changeTimes = new List<double>();
        // seconds of each car in view, frame by frame, to weigh the lane changes by the traffic there is
        var inViewTimes = new List<(double At, int Cars)>();
        var wrapTimes = new List<double>();
        int moved = 0, lost = 0, singles = 0, offLane = 0;
        double firstClose = double.NaN;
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
                    if (wrapped && wasInView && t.Relative.Z < ViewBehind - 2f) lost++;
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
            }
            foreach (var dead in tracks.Where(p => !p.Key.IsAlive).Select(p => p.Key).ToList()) tracks.Remove(dead);
            if (wrapped) wrapTimes.Add(now);
            inViewTimes.Add((now, carsInView));
        }

        // lane changes per minute in the stretches just before and just after each wrap
        var rates = new double[Windows];
        var perCar = new double[Windows];
        double frameSeconds = 1.0 / step.FramesPerSecond;
        for (int w = 0; w < Wraps && w < wrapTimes.Count; w++)
        {
            double at = wrapTimes[w];
            for (int side = 0; side < 2; side++)
            {
                double from = side == 0 ? at - AroundWrap : at, to = from + AroundWrap;
                int n = changeTimes.Count(c => c >= from && c < to);
                double carMinutes = inViewTimes.Where(f => f.At >= from && f.At < to).Sum(f => f.Cars) * frameSeconds / 60;
                rates[2 * w + side] = n / (AroundWrap / 60);
                perCar[2 * w + side] = carMinutes > 0 ? n / carMinutes : 0;
            }
        }
        return new Result(rates, perCar, wrapTimes, moved, lost, firstClose, singles, offLane);
    }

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
