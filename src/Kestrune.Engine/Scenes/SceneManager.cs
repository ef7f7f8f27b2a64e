namespace Kestrune.Engine;

/// <summary>The build list of named scenes, each built in code, and loading by name or index.</summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    readonly List<(string Name, Action<Runtime> Build)> buildList = new();
    int requested = -1;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    public int ActiveIndex { get; private set; } = -1;
    public string ActiveName => ActiveIndex >= 0 ? buildList[ActiveIndex].Name : "";
    public int Count => buildList.Count;
    /// <summary>Counts completed loads; handy for tests and scripts that wait for a scene.</summary>
    public int LoadCount { get; private set; }
    /// <summary>A load was asked for and happens at the end of this frame.</summary>
    public bool IsLoadRequested => requested >= 0;

    public void Add(string name, Action<Runtime> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is already in the build list.", nameof(name));
        buildList.Add((name, build));
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < buildList.Count; i++)
            if (buildList[i].Name == name) return i;
        return -1;
    }

    public string NameOf(int index) => buildList[index].Name;

    /// <summary>Asks for a load at the end of this frame. A name not in the build list logs a line and changes nothing.</summary>
    public void Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            runtime.Log.Report($"Scene '{name}' couldn't be loaded because it is not in the build list.");
            return;
        }
        requested = index;
    }

    public void Load(int index)
    {
        if (index < 0 || index >= buildList.Count)
        {
            runtime.Log.Report($"Scene with build index {index} couldn't be loaded because the build list has {buildList.Count} scenes.");
            return;
        }
        requested = index;
    }

    /// <summary>Loads at once, outside a frame: for the first scene and for tests.</summary>
    public void LoadNow(string name)
    {
        Load(name);
        LoadIfRequested();
    }

    internal void LoadIfRequested()
    {
        if (requested < 0) return;
        int index = requested;
        requested = -1;
        runtime.DestroyAllExceptSurvivors();
        ActiveIndex = index;
        Build(buildList[index].Build);
        LoadCount++;
    }

    // kept apart so the closure is only allocated when a scene really loads
    void Build(Action<Runtime> build) => runtime.RunBatch(() => build(runtime));
}
