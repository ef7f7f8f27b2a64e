namespace Kestrune.Desktop.Hosting;

/// <summary>
/// One full collection, handing the freed memory back to the system, in the frame after a scene was
/// loaded and first drawn. Building a scene and its meshes leaves 10-15 MB of garbage, and a ride
/// allocates too little to set off a collection of its own, so that garbage stayed resident for the
/// whole ride (about 17 MiB). The pause (3-5 ms) falls next to the load's own long frame. The native heap's
/// free pages go back too (the drawing library's working memory of the build; 0.3-1 ms): ride peak about
/// half a MiB lower.
/// </summary>
sealed class SceneChangeCollector
{
    int loadsSeen;
    int due = -1;

    /// <summary>
    /// Before a frame is drawn, with the scene manager's load count: a scene loaded since the last frame
    /// (not the run's first one, which is part of the start) has the old scene's garbage and its own build's
    /// collected, and the freed memory handed back, before its first draw merges its models and compiles
    /// its shaders; else those came on top of it. Ride peak about 2.4 MiB lower (a plain full collection,
    /// which keeps the freed memory for the models' lists, 0.9), for 5-9 ms more of the load's frame.
    /// </summary>
    /// <returns>Whether it collected.</returns>
    public bool BeforeDraw(int loadCount)
    {
        if (loadsSeen == 0 || loadCount == loadsSeen) return false;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        return true;
    }

    /// <summary>At the end of every frame, with the scene manager's load count and the frame's number.</summary>
    public void AfterFrame(int loadCount, int frame)
    {
        if (frame == due)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            NativeHeap.Trim();
            due = -1;
        }
        if (loadCount == loadsSeen) return;
        loadsSeen = loadCount;
        due = frame + 1;
    }
}
