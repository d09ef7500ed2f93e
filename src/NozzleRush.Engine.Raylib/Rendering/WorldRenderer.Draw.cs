using System.Numerics;
using Raylib_cs;

namespace NozzleRush.Engine.Raylib;

internal sealed partial class WorldRenderer
{
    /// <summary>
    /// Opaque items go in runs (one mesh, materials that differ only in colour), each run drawn instanced when long
    /// enough; runs are drawn nearest first, so what they hide fails the depth test before the software rasteriser
    /// shades it. Big scenery (floor, walls) has its middle far away and comes late.
    /// </summary>
    private void DrawOpaque()
    {
        runCount = 0;
        var i = 0;
        while (i < opaqueCount)
        {
            ref var first = ref opaque[i];
            var end = i + 1;
            if (first.material.batchKey >= 0)
            {
                while (end < opaqueCount && opaque[end].sortKey == first.sortKey)
                    end++;
            }
            if (runCount == runs.Length)
                Array.Resize(ref runs, runs.Length * 2);
            // Items inside a run are sorted near to far: the first is the nearest.
            runs[runCount++] = new DrawRun(i, end, first.distance);
            i = end;
        }
        runs.AsSpan(0, runCount).Sort(DrawRun.NearestFirst);
        for (var r = 0; r < runCount; r++)
        {
            var (start, stop) = (runs[r].start, runs[r].end);
            if (stop - start >= MinInstancedRun)
                DrawInstanced(start, stop);
            else
            {
                for (var k = start; k < stop; k++)
                    DrawSingle(ref opaque[k]);
            }
        }
    }

    private void DrawTransparent()
    {
        for (var i = 0; i < transparentCount; i++)
            DrawSingle(ref transparent[i]);
    }

    private void DrawSingle(ref DrawItem item)
    {
        var m = item.material;
        if (!ReferenceEquals(m, lastMaterial))
        {
            lit.Set(lit.colDiffuse, m.color);
            lit.Set(lit.surface, m.surface);
            lit.Set(lit.suckCenter, m.suck);
            lit.Set(lit.suckRange, m.suckRange);
            lastMaterial = m;
        }
        Raylib_cs.Raylib.DrawMesh(item.mesh.mesh, litMaterial.material, Matrix4x4.Transpose(item.world));
        drawCalls++;
    }

    private unsafe void DrawInstanced(int start, int end)
    {
        var count = end - start;
        if (instances.Length < count)
            instances = new Matrix4x4[Math.Max(count, instances.Length * 2)];
        for (var k = 0; k < count; k++)
        {
            ref var item = ref opaque[start + k];
            var t = item.world;
            var c = item.material.color;
            // The last column of a row-vector affine matrix is (0, 0, 0, 1): it carries the instance colour instead.
            t.M14 = c.X;
            t.M24 = c.Y;
            t.M34 = c.Z;
            t.M44 = c.W;
            instances[k] = Matrix4x4.Transpose(t);
        }
        var first = opaque[start].material;
        instanced.Set(instanced.colDiffuse, Vector4.One);
        instanced.Set(instanced.surface, first.surface);
        fixed (Matrix4x4* p = instances)
            Raylib_cs.Raylib.DrawMeshInstanced(opaque[start].mesh.mesh, instancedMaterial.material, p, count);
        drawCalls++;
    }
}
