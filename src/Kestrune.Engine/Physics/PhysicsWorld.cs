namespace Kestrune.Engine;

/// <summary>
/// Overlap tests between box colliders and the contact and trigger events they raise.
/// A pair is tested when at least one side has a body and the two sides do not share one.
/// Events come from comparing last step's pairs with this step's: a new solid pair gives
/// OnContactBegin to both sides; a trigger pair gives OnTriggerEnter in its first step,
/// OnTriggerStay in every later step, and OnTriggerExit in the first step it is gone, which
/// also happens when a collider is removed, destroyed, deactivated or disabled. Events go to
/// the live, loaded, enabled scripts on the collider's object and on its body's object.
/// </summary>
public sealed class PhysicsWorld
{
    struct Pair
    {
        public long Key;
        public Collider A, B;
        public Rigidbody? BodyA, BodyB;
        public bool Trigger;
    }

    enum Event { ContactBegin, TriggerEnter, TriggerStay, TriggerExit }

    // every registered collider, kept sorted by the lowest z of its world box (insertion sort each step)
    readonly List<Collider> sweep = new();
    readonly List<Rigidbody> bodies = new();
    // sized for a crowded road from the start: growing them mid-ride would allocate in a quiet frame
    const int PairRoom = 64;
    HashSet<long> lastKeys = new(PairRoom), keys = new(PairRoom);
    List<Pair> lastPairs = new(PairRoom), pairs = new(PairRoom);
    int nextId = 1;

    internal PhysicsWorld(Runtime runtime) { }

    public int ColliderCount => sweep.Count;

    /// <summary>Pairs found overlapping in the last physics step.</summary>
    public int OverlapCount => pairs.Count;

    /// <summary>The two colliders were found overlapping in the last physics step.</summary>
    public bool WereOverlapping(Collider a, Collider b) => keys.Contains(KeyOf(a, b));

    internal void Register(Collider c)
    {
        c.Id = nextId++;
        c.inStep = false;
        c.sortKey = float.PositiveInfinity;
        sweep.Add(c);
    }

    internal void Unregister(Collider c)
    {
        c.inStep = false;
        sweep.Remove(c);
    }

    internal void RegisterBody(Rigidbody b) => bodies.Add(b);
    internal void UnregisterBody(Rigidbody b) => bodies.Remove(b);

    /// <summary>One fixed step: requested body positions are applied, then overlaps found and events sent.</summary>
    internal void Step()
    {
        ApplyRequestedPositions();
        UpdateBoxes();
        SortByLowestZ();

        (lastKeys, keys) = (keys, lastKeys);
        (lastPairs, pairs) = (pairs, lastPairs);
        keys.Clear();
        pairs.Clear();
        FindPairs();
        Dispatch();
    }

    void ApplyRequestedPositions()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.hasRequestedPosition) continue;
            b.hasRequestedPosition = false;
            if (!b.GameObject.IsDestroyed) b.Transform.Position = b.requestedPosition;
        }
    }

    void UpdateBoxes()
    {
        for (int i = 0; i < sweep.Count; i++)
        {
            var c = sweep[i];
            // an object whose destruction is pending still touches things until it goes at the end of the frame
            c.inStep = c.IsActiveAndEnabled && !c.GameObject.IsDestroyed;
            if (!c.inStep) continue;
            c.box = c.ComputeWorldBox();
            c.sortKey = c.box.Min.Z;
            c.stepBody = c.AttachedBody;
        }
    }

    void SortByLowestZ()
    {
        // the order barely changes between steps, so insertion sort is close to linear
        for (int i = 1; i < sweep.Count; i++)
        {
            var c = sweep[i];
            int j = i - 1;
            while (j >= 0 && sweep[j].sortKey > c.sortKey)
            {
                sweep[j + 1] = sweep[j];
                j--;
            }
            sweep[j + 1] = c;
        }
    }

    void FindPairs()
    {
        int n = sweep.Count;
        for (int i = 0; i < n; i++)
        {
            var a = sweep[i];
            if (!a.inStep) continue;
            float maxZ = a.box.Max.Z;
            for (int j = i + 1; j < n; j++)
            {
                var b = sweep[j];
                // sorted by lowest z, stale keys of skipped colliders included: nothing further can reach back
                if (b.sortKey > maxZ) break;
                if (!b.inStep) continue;
                if (a.stepBody is null && b.stepBody is null) continue;
                if (a.stepBody == b.stepBody) continue;
                if (!a.box.BoundsOverlap(b.box) || !BoxOverlap.Test(a.box, b.box)) continue;
                long key = KeyOf(a, b);
                if (!keys.Add(key)) continue;
                pairs.Add(new Pair { Key = key, A = a, B = b, BodyA = a.stepBody, BodyB = b.stepBody, Trigger = a.IsTrigger || b.IsTrigger });
            }
        }
    }

    void Dispatch()
    {
        // handlers may add or remove colliders; the pair lists are not touched until the next step
        for (int i = 0; i < lastPairs.Count; i++)
        {
            var p = lastPairs[i];
            if (p.Trigger && !keys.Contains(p.Key)) Send(p, Event.TriggerExit);
        }
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            bool isNew = !lastKeys.Contains(p.Key);
            if (!p.Trigger) { if (isNew) Send(p, Event.ContactBegin); }
            else Send(p, isNew ? Event.TriggerEnter : Event.TriggerStay);
        }
    }

    void Send(in Pair p, Event e)
    {
        SendToSide(p.A, p.BodyA, p.B, e);
        SendToSide(p.B, p.BodyB, p.A, e);
    }

    static void SendToSide(Collider self, Rigidbody? body, Collider other, Event e)
    {
        var go = self.GameObject;
        SendToObject(go, other, e);
        if (body is not null && body.GameObject != go) SendToObject(body.GameObject, other, e);
    }

    static void SendToObject(GameObject go, Collider other, Event e)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Script s || !s.loaded || !s.IsAlive || !s.IsActiveAndEnabled) continue;
            switch (e)
            {
                case Event.ContactBegin: s.OnContactBegin(other); break;
                case Event.TriggerEnter: s.OnTriggerEnter(other); break;
                case Event.TriggerStay: s.OnTriggerStay(other); break;
                case Event.TriggerExit: s.OnTriggerExit(other); break;
            }
        }
    }

    static long KeyOf(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }
}
