namespace Kestrune.Engine;

/// <summary>Primitive solids the renderer knows. Each is a unit shape, sized by the object's scale.</summary>
public enum Shape
{
    /// <summary>Unit cube centred on the origin.</summary>
    Box,
    /// <summary>Unit-diameter cylinder along local y, height 1.</summary>
    Cylinder,
    /// <summary>Unit-diameter sphere.</summary>
    Sphere,
    /// <summary>Unit-diameter cone along local y, tip at +0.5.</summary>
    Cone,
    /// <summary>A wedge: unit box whose top slopes down towards +z (windscreens, ramps).</summary>
    Wedge,
    /// <summary>The upper half of the unit-diameter sphere, open below its middle: a hill whose lower half is underground.</summary>
    Dome,
    /// <summary>
    /// The unit cube without its bottom and its −x side: ground laid against a higher neighbour on its −x side,
    /// seen only from above, where those two faces never show.
    /// </summary>
    Slab,
    /// <summary>The unit cylinder's side without its caps: a trunk on the ground whose top is inside its crown, so neither cap ever shows.</summary>
    Tube,
}

/// <summary>Draws the object as a primitive solid in one colour.</summary>
public sealed class MeshRenderer : Component
{
    public Shape Shape { get; set; } = Shape.Box;
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Drawn at full brightness, unaffected by light and fog distance dimming (lamps, fire).</summary>
    public bool Unlit { get; set; }
}
