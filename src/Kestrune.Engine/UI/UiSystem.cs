namespace Kestrune.Engine;

/// <summary>Pointer hit-testing, keyboard navigation and text entry for the UI widgets.</summary>
public sealed class UiSystem
{
    internal UiSystem(Runtime runtime) { }

    internal void ProcessInput() { }
}
