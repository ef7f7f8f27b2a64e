using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Long rows of still scenery (a road's posts, dashes and trees: hundreds of children under one group) keep
/// the sphere around each child's solids, so the walk passes over a child wholly outside the view without
/// working out the world matrices of its parts. What is kept is trusted only while nothing under the group
/// has changed (<see cref="Transform.TreeVersion"/>) since an earlier tick than the drawn one, so no pose in
/// it is still being blended between ticks, and only while the group's own world matrix is the same.
/// </summary>
sealed class StillRows
{
    /// <summary>Groups with fewer children are walked child by child: their check would cost about what it saves.</summary>
    public const int MinChildren = 16;

    public sealed class Row
    {
        public int Version;
        public long Tick;
        public Matrix4x4 World;
        public bool Ready;
        public int Count;
        /// <summary>Per child: the sphere around its subtree's solids (radius −1: it has none).</summary>
        public Vector3[] Centres = Array.Empty<Vector3>();
        public float[] Radii = Array.Empty<float>();
        /// <summary>Per child: solids under it, counted as skipped when it is passed over.</summary>
        public int[] Solids = Array.Empty<int>();
        /// <summary>Per child: it holds something the walk gathers wherever it is (a model, particles, a look).</summary>
        public bool[] Always = Array.Empty<bool>();

        /// <summary>Whether child <paramref name="i"/> can show nothing in <paramref name="volume"/>.</summary>
        public bool Outside(int i, in ViewVolume volume) =>
            !Always[i] && (Radii[i] < 0f || !volume.MayShowSphere(Centres[i], Radii[i]));
    }

    readonly Dictionary<Transform, Row> rows = new();

    /// <summary>Groups with a row kept.</summary>
    internal int Count => rows.Count;

    /// <summary>
    /// The row kept for <paramref name="group"/> drawn with <paramref name="world"/> in tick <paramref name="tick"/>,
    /// or null when it cannot be trusted this frame (new, or changed in this tick): the walk then takes every child.
    /// </summary>
    public Row? For(Transform group, in Matrix4x4 world, long tick)
    {
        if (!rows.TryGetValue(group, out var row))
        {
            ForgetDestroyed();
            row = new Row { Version = group.TreeVersion - 1 };
            rows.Add(group, row);
        }
        if (row.Version != group.TreeVersion || row.World != world)
        {
            // changed: learnt again once it has stood still for a tick
            row.Version = group.TreeVersion;
            row.World = world;
            row.Tick = tick;
            row.Ready = false;
            return null;
        }
        if (!row.Ready)
        {
            if (tick == row.Tick) return null;
            Learn(row, group, world);
            row.Ready = true;
        }
        return row;
    }

    /// <summary>Groups that no longer exist (an earlier scene's) are let go when a new group comes.</summary>
    void ForgetDestroyed()
    {
        foreach (var group in rows.Keys)
            if (group.GameObject.IsDestroyed) rows.Remove(group);
    }

    static void Learn(Row row, Transform group, in Matrix4x4 world)
    {
        int n = group.ChildCount;
        if (row.Centres.Length < n)
        {
            row.Centres = new Vector3[n];
            row.Radii = new float[n];
            row.Solids = new int[n];
            row.Always = new bool[n];
        }
        row.Count = n;
        for (int i = 0; i < n; i++)
        {
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            int solids = 0;
            bool always = false;
            Bound(group.GetChild(i), world, ref min, ref max, ref solids, ref always);
            row.Solids[i] = solids;
            row.Always[i] = always;
            if (min.X > max.X)
            {
                row.Radii[i] = -1f;
                continue;
            }
            row.Centres[i] = 0.5f * (min + max);
            row.Radii[i] = 0.5f * Vector3.Distance(min, max);
        }
    }

    /// <summary>The box around the spheres of every solid under <paramref name="t"/>, with its poses as they stand.</summary>
    static void Bound(Transform t, in Matrix4x4 parentWorld, ref Vector3 min, ref Vector3 max, ref int solids, ref bool always)
    {
        var world = SceneDrawer.LocalToWorld(t.LocalScale, t.LocalRotation, t.LocalPosition, parentWorld);
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer:
                    float radius = ModelMeshes.SolidRadius(world);
                    min = Vector3.Min(min, world.Translation - new Vector3(radius));
                    max = Vector3.Max(max, world.Translation + new Vector3(radius));
                    solids++;
                    break;
                case ModelRenderer or ParticleEmitter or SceneLook:
                    always = true;
                    break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Bound(t.GetChild(i), world, ref min, ref max, ref solids, ref always);
    }
}
