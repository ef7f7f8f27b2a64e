/*
 * Turns the engine's calls into entries such as "a.load", made of label and step. Recorders given
 * the same list leave one journal that shows the order across scripts.
 */
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>A script that writes each engine call into a shared journal.</summary>
sealed class Recorder : Script
{
    public List<string> Journal = new();
    public string Label = "r";

    void Note(string step) => Journal.Add($"{Label}.{step}");

    protected internal override void OnLoad() => Note("load");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnUpdate() => Note("update");
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnDestroyed() => Note("destroy");
}
