namespace Kestrune.Engine;

/// <summary>
/// The engine: every object, the clocks, and the frame. One frame, in this order:
/// 1. main-thread callbacks queued by other threads (input was sampled by the host before);
/// 2. game time advances (frame duration × time scale);
/// 3. physics, a fixed 0.02 s step 0..n times from an accumulator of scaled time;
/// 4. first-frame steps that are due, then per-frame steps in creation order;
/// 5. delayed calls, timed routines, tweens, animation clips, particles, audio clocks;
/// 6. destroyed objects go, then a requested scene load happens.
/// The host then renders and calls <see cref="FinishFrame"/>, where end-of-frame waits resume
/// and preferences written during the frame are saved.
/// A host that draws at any frame rate runs these frames as the game's 60 Hz ticks, as many per
/// drawn frame as <see cref="Ticks"/> asks for (<see cref="RunTicks"/>), so every rule that counts
/// frames counts ticks and the game plays the same at any frame rate.
/// </summary>
public sealed class Runtime
{
    /// <summary>At most this many physics steps per frame; the rest of a long stall is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    readonly List<GameObject> roots = new();
    readonly List<Script> scripts = new();
    readonly List<Script> pendingStart = new();
    // room for a busy frame's worth from the start, so the first frames that destroy several cars do not grow them
    readonly List<GameObject> destroyQueue = new(64);
    readonly List<Component> removeQueue = new(64);
    int batchDepth;
    readonly List<GameObject> batchCreated = new();
    long serial;
    double physicsAccumulator;

    public Runtime(IPreferenceStore? preferences = null, IPlatform? platform = null, GameLog? log = null, int seed = 0)
    {
        Time = new GameTime();
        Routines = new RoutineScheduler(Time);
        Calls = new DelayedCalls(Time);
        Random = new GameRandom(seed);
        Input = new InputState();
        Log = log ?? new GameLog();
        Preferences = preferences ?? new MemoryPreferenceStore();
        Platform = platform ?? new RecordingPlatform();
        Physics = new PhysicsWorld(this);
        Tweens = new TweenSystem(this);
        Effects = new EffectsSystem(this);
        Audio = new AudioSystem(this);
        Ui = new UiSystem(this);
        Scenes = new SceneManager(this);
        MainThread = new MainThreadQueue();
        Ads = new AdService(this);
    }

    public GameTime Time { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls Calls { get; }
    public GameRandom Random { get; }
    public InputState Input { get; }
    public GameLog Log { get; }
    public IPreferenceStore Preferences { get; }
    public IPlatform Platform { get; }
    public PhysicsWorld Physics { get; }
    public TweenSystem Tweens { get; }
    public EffectsSystem Effects { get; }
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    public SceneManager Scenes { get; }
    public MainThreadQueue MainThread { get; }
    /// <summary>Banners, interstitials and rewarded videos over the host's ad network.</summary>
    public AdService Ads { get; }
    /// <summary>Drawn frames into 60 Hz ticks; its blend places the drawing between the last two ticks.</summary>
    public TickClock Ticks { get; } = new();
    internal TickStartPoses TickStarts { get; } = new();

    /// <summary>Set while a full-window overlay (an ad) holds the game: no input, no advance.</summary>
    public bool IsHeldByOverlay { get; set; }

    /// <summary>
    /// True from a frame's clock step to the end of its steps, false before the clock moves (the
    /// host's sampling, a script's press) and after (drawing, end-of-frame waits). A ride's record
    /// tells by it whether a control acted before a tick's clock or inside the tick.
    /// </summary>
    public bool InFrame { get; private set; }

    public IReadOnlyList<GameObject> RootObjects => roots;
    internal readonly List<Camera> Cameras = new();

    /// <summary>The first live camera that is active in the scene.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in Cameras)
                if (c.IsActiveAndEnabled && c.GameObject.IsAlive) return c;
            return null;
        }
    }
    public int LiveObjectCount { get; private set; }
    /// <summary>Objects made since start; with <see cref="LiveObjectCount"/> it tells frames that made or destroyed nothing.</summary>
    public long ObjectsCreated => serial;

    // ---------------------------------------------------------------- objects

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name, serial++);
        LiveObjectCount++;
        roots.Add(go);
        if (parent is not null) go.Transform.SetParent(parent.Transform);
        if (batchDepth > 0) batchCreated.Add(go);
        return go;
    }

    internal void RootStatusChanged(GameObject go, bool isRoot)
    {
        if (isRoot) roots.Add(go);
        else roots.Remove(go);
    }

    internal void ObjectActivityChanged(GameObject go, bool active)
    {
        if (!active || batchDepth > 0) return;
        foreach (var c in go.components)
            if (c is Script s) LoadIfDue(s);
    }

    internal void ComponentAdded(Component c)
    {
        if (c is not Script s) return;
        scripts.Add(s);
        s.inScriptList = true;
        if (batchDepth == 0) LoadIfDue(s);
    }

    void LoadIfDue(Script s)
    {
        if (s.loaded || s.IsRemoved || !s.GameObject.ActiveInHierarchy) return;
        s.loaded = true;
        s.OnLoad();
        if (!s.started) pendingStart.Add(s);
    }

    internal void ScriptMayStart(Script s)
    {
        if (s.loaded && !s.started && !pendingStart.Contains(s)) pendingStart.Add(s);
    }

    /// <summary>Builds objects without running load steps until the outermost batch ends, then runs them in creation order.</summary>
    public void RunBatch(Action build)
    {
        batchDepth++;
        try { build(); }
        finally { batchDepth--; }
        if (batchDepth > 0) return;
        int count = batchCreated.Count;
        for (int i = 0; i < count; i++)
        {
            var go = batchCreated[i];
            if (!go.ActiveInHierarchy || go.IsDestroyed) continue;
            // by index: a load step may add components, which then load themselves
            for (int j = 0; j < go.components.Count; j++)
                if (go.components[j] is Script s) LoadIfDue(s);
        }
        batchCreated.RemoveRange(0, count);
    }

    /// <summary>Builds a fresh tree from the template, parents it, activates it, and runs its load steps.</summary>
    public GameObject Instantiate(Template template, GameObject? parent = null)
    {
        GameObject? root = null;
        RunBatch(() =>
        {
            root = template(this);
            if (parent is not null) root.Transform.SetParent(parent.Transform);
            root.SetActive(true);
        });
        return root!;
    }

    /// <summary>Destroys the object and its children at the end of the frame; its routines and calls stop now.</summary>
    public void Destroy(GameObject go)
    {
        if (!go.IsAlive) return;
        MarkDestroyPending(go);
        destroyQueue.Add(go);
    }

    void MarkDestroyPending(GameObject go)
    {
        go.IsDestroyPending = true;
        foreach (var c in go.components)
            if (c is Script s) s.EndOwnedWork();
        for (int i = 0; i < go.ChildCount; i++) MarkDestroyPending(go.GetChild(i));
    }

    /// <summary>Removes a component at the end of the frame; a script stops getting steps and its routines end now.</summary>
    public void Destroy(Component c)
    {
        if (c.IsRemoved) return;
        c.IsRemoved = true;
        if (c is Script s) s.EndOwnedWork();
        removeQueue.Add(c);
    }

    public void MarkSurvivesSceneLoad(GameObject go)
    {
        var root = go;
        while (root.Parent is not null) root = root.Parent;
        root.SurvivesSceneLoad = true;
    }

    /// <summary>The first live object with that name, active or not, searching depth first from the roots.</summary>
    public GameObject? Find(string name, bool activeOnly = false)
    {
        foreach (var r in roots)
        {
            var f = FindIn(r, name, activeOnly);
            if (f is not null) return f;
        }
        return null;
    }

    static GameObject? FindIn(GameObject go, string name, bool activeOnly)
    {
        if (!go.IsAlive || (activeOnly && !go.ActiveInHierarchy)) return null;
        if (go.Name == name) return go;
        for (int i = 0; i < go.ChildCount; i++)
        {
            var f = FindIn(go.GetChild(i), name, activeOnly);
            if (f is not null) return f;
        }
        return null;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// Steps 1 to 6 of a frame; <paramref name="realDuration"/> is the real time since the last frame.
    /// <paramref name="sampleInput"/> runs first inside the frame (it counts as the frame's own).
    /// </summary>
    public void RunFrame(float realDuration, Action<Runtime>? sampleInput = null)
    {
        MainThread.Drain();
        if (IsHeldByOverlay)
        {
            Time.BeginFrame(0f);
            return;
        }
        Time.BeginFrame(realDuration);
        InFrame = true;
        sampleInput?.Invoke(this);
        Ui.ProcessInput();

        RunPendingStarts();
        physicsAccumulator += Time.DeltaTime;
        int steps = 0;
        while (Time.Scale > 0f && physicsAccumulator >= GameTime.FixedInterval - 1e-7)
        {
            if (steps == MaxPhysicsStepsPerFrame) { physicsAccumulator = 0; break; }
            physicsAccumulator -= GameTime.FixedInterval;
            steps++;
            RunPhysicsStep();
        }

        RunPendingStarts();
        int count = scripts.Count;
        for (int i = 0; i < count; i++)
        {
            var s = scripts[i];
            if (s.started && s.IsActiveAndEnabled && s.GameObject.IsAlive) s.OnUpdate();
        }

        Calls.RunDue();
        Routines.ResumeTimed();
        Tweens.Advance(Time.DeltaTime);
        Effects.Advance(Time.DeltaTime);
        Audio.Advance(Time.UnscaledDeltaTime);

        ProcessDestroys();
        Scenes.LoadIfRequested();
        InFrame = false;
    }

    /// <summary>After rendering: end-of-frame waits resume; input edges clear; written preferences are saved.</summary>
    public void FinishFrame()
    {
        Routines.ResumeEndOfFrame();
        ProcessDestroys();
        Input.EndFrame();
        Preferences.SaveIfChanged();
    }

    /// <summary>
    /// The ticks of one drawn frame, each a whole frame of one tick's duration that starts with
    /// <paramref name="beforeTick"/> (not while an overlay holds the game). The last one stops
    /// before its finish, so the host draws it first and then calls <see cref="FinishLastTick"/>.
    /// </summary>
    /// <param name="beforeClock">Runs before each tick's clock moves (a replay's controls that acted then).</param>
    public void RunTicks(int count, Action<Runtime>? beforeTick = null, Action<Runtime>? beforeClock = null)
    {
        for (int i = 0; i < count; i++)
        {
            if (i > 0) FinishFrame();
            beforeClock?.Invoke(this);
            RunFrame(TickClock.TickSeconds, beforeTick);
        }
    }

    /// <summary>After drawing: the last tick of <see cref="RunTicks"/> finishes. A frame that ran no tick keeps its input for the next.</summary>
    public void FinishLastTick(int count)
    {
        if (count > 0) FinishFrame();
    }

    /// <summary>A whole frame for headless use.</summary>
    public void Step(float realDuration)
    {
        RunFrame(realDuration);
        FinishFrame();
    }

    void RunPhysicsStep()
    {
        Time.InPhysicsStep = true;
        try
        {
            int count = scripts.Count;
            for (int i = 0; i < count; i++)
            {
                var s = scripts[i];
                if (s.started && s.IsActiveAndEnabled && s.GameObject.IsAlive) s.OnPhysicsStep();
            }
            Physics.Step();
        }
        finally { Time.InPhysicsStep = false; }
    }

    void RunPendingStarts()
    {
        // a first-frame step may enable other scripts: loop until nothing new is due
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var s = pendingStart[i];
            if (s.IsRemoved || !s.GameObject.IsAlive) { pendingStart.RemoveAt(i--); continue; }
            if (!s.IsActiveAndEnabled) continue;
            pendingStart.RemoveAt(i--);
            s.started = true;
            s.OnStart();
        }
    }

    void ProcessDestroys()
    {
        if (removeQueue.Count > 0)
        {
            for (int i = 0; i < removeQueue.Count; i++) DetachComponent(removeQueue[i], callDestroyStep: true);
            removeQueue.Clear();
            CompactScripts();
        }
        if (destroyQueue.Count == 0) return;
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        CompactScripts();
    }

    void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        for (int i = go.ChildCount - 1; i >= 0; i--) DestroyNow(go.GetChild(i));
        // from the end, as each detach takes its component out of the list
        for (int j = go.components.Count - 1; j >= 0; j--)
            if (j < go.components.Count) DetachComponent(go.components[j], callDestroyStep: true);
        go.IsDestroyed = true;
        go.IsDestroyPending = true;
        if (go.Parent is null) roots.Remove(go);
        go.Transform.DetachFromParentForDestroy();
        LiveObjectCount--;
    }

    void DetachComponent(Component c, bool callDestroyStep)
    {
        if (c is Script s)
        {
            s.EndOwnedWork();
            if (callDestroyStep && s.loaded) s.OnDestroyed();
        }
        c.IsRemoved = true;
        c.OnDetached();
        c.GameObject.RemoveComponentNow(c);
    }

    void CompactScripts()
    {
        scripts.RemoveAll(s => s.IsRemoved || s.GameObject.IsDestroyed);
    }

    /// <summary>Scene change: every object not marked to survive goes now.</summary>
    internal void DestroyAllExceptSurvivors()
    {
        foreach (var r in roots.ToArray())
            if (!r.SurvivesSceneLoad) DestroyNow(r);
        ProcessDestroys();
        pendingStart.RemoveAll(s => s.GameObject.IsDestroyed);
        CompactScripts();
        physicsAccumulator = 0;
    }
}

/// <summary>Builds a fresh object tree with its fields set; see <see cref="Runtime.Instantiate"/>.</summary>
public delegate GameObject Template(Runtime runtime);
