using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// The windows in which a traffic car looks for other cars: its siblings under the same parent,
/// compared by signed differences of local position. A sibling with smaller x, or smaller z,
/// always passes that half of a test.
/// </summary>
static class CarSiblings
{
    /// <summary>Is some sibling of <paramref name="car"/> at (x − own x) below <paramref name="dxBelow"/> and (z − own z) below <paramref name="dzBelow"/>?</summary>
    public static bool Any(GameObject car, float dxBelow, float dzBelow)
    {
        var parent = car.Parent;
        if (parent is null) return false;
        var own = car.Transform.LocalPosition;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var sibling = parent.GetChild(i);
            if (sibling == car) continue;
            var p = sibling.Transform.LocalPosition;
            if (p.X - own.X < dxBelow && p.Z - own.Z < dzBelow) return true;
        }
        return false;
    }

    /// <summary>For a window that looks at depth only.</summary>
    public const float AnySideways = float.PositiveInfinity;
}
