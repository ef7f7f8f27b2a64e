using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;
using Kestrune.Game;

namespace Kestrune.Tests;

/// <summary>The scenery's open shapes: the faces they leave out are ones nobody can see where the highway puts them.</summary>
public class SceneryShapeTests
{
    [Fact]
    public void A_tube_is_the_cylinders_side_triangle_for_triangle()
    {
        for (int level = 0; level < ShapeGeometry.DetailLevels; level++)
        {
            var cylinder = ShapeGeometry.Build(Shape.Cylinder, level);
            var tube = ShapeGeometry.Build(Shape.Tube, level);
            var side = Enumerable.Range(0, cylinder.VertexCount / 3).Where(i => MathF.Abs(cylinder.Normals[3 * i].Y) < 0.5f).ToList();
            Assert.Equal(cylinder.VertexCount / 3 / 2, side.Count); // half the triangles are the caps'
            Assert.Equal(side.Select(i => Key(cylinder, i)).ToHashSet(), Enumerable.Range(0, tube.VertexCount / 3).Select(i => Key(tube, i)).ToHashSet());
        }
        Assert.True(ShapeGeometry.IsRound(Shape.Tube));
    }

    [Fact]
    public void Every_trunks_top_is_inside_its_crown_at_each_of_the_crowns_levels()
    {
        // a trunk is a tube: its open top must not show, whatever level the crown is drawn at
        var road = Highway.Build(new Runtime());
        var trees = road.FindChild("Trees")!;
        var top = Enumerable.Range(0, ShapeGeometry.RoundSegments).Select(i => MathF.Tau * i / ShapeGeometry.RoundSegments)
            .Select(a => new Vector3(0.5f * MathF.Cos(a), 0.5f, 0.5f * MathF.Sin(a))).Append(new Vector3(0f, 0.5f, 0f)).ToArray();
        int checkedTrees = 0;
        for (int t = 0; t < trees.ChildCount; t++)
        {
            var tree = trees.GetChild(t);
            var trunk = tree.FindChild("Trunk")!;
            var crown = tree.FindChild("Crown")!;
            Assert.Equal(Shape.Tube, trunk.Require<MeshRenderer>().Shape);
            var shape = crown.Require<MeshRenderer>().Shape;
            Assert.True(Matrix4x4.Invert(crown.Transform.LocalToWorld, out var toCrown));
            for (int level = 0; level < ShapeGeometry.DetailLevels; level++)
            {
                var mesh = ShapeGeometry.Build(shape, level);
                foreach (var corner in top)
                {
                    var p = Vector3.Transform(Vector3.Transform(corner, trunk.Transform.LocalToWorld), toCrown);
                    // behind every face of the (convex) crown
                    for (int i = 0; i < mesh.VertexCount; i += 3)
                    {
                        var n = Vector3.Cross(mesh.Positions[i + 1] - mesh.Positions[i], mesh.Positions[i + 2] - mesh.Positions[i]);
                        Assert.True(Vector3.Dot(p - mesh.Positions[i], n) < 0f, $"{tree.Name} {t}: the trunk's top shows through its {shape} crown at level {level}");
                    }
                }
            }
            // and its bottom is level with the ground or below it, so its cap faces down from every eye above the ground
            Assert.True(trunk.Transform.LocalToWorld.Translation.Y - trunk.Transform.LocalScale.Y / 2f <= 0.001f);
            checkedTrees++;
        }
        Assert.True(checkedTrees > 200);
    }

    static string Key(TriangleList list, int triangle)
    {
        int i = 3 * triangle;
        string P(Vector3 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{v.X:R},{v.Y:R},{v.Z:R}");
        return $"{P(list.Positions[i])};{P(list.Positions[i + 1])};{P(list.Positions[i + 2])};{P(list.Normals[i])};{P(list.Normals[i + 1])};{P(list.Normals[i + 2])}";
    }
}
