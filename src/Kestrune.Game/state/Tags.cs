namespace Kestrune.Game;

/// <summary>The object tags the game's code compares.</summary>
public static class Tags
{
    /// <summary>Traffic cars: touching one ends the run.</summary>
    public const string Car = "car";
    /// <summary>Road-edge volumes: staying in one ends the run.</summary>
    public const string Walls = "walls";
    /// <summary>Volumes that frighten the rider.</summary>
    public const string Warning = "warning";
    /// <summary>The object that sets off the scenery triggers (the player's bike).</summary>
    public const string Tk = "tk";
}
