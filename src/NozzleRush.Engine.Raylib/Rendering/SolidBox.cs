using System.Numerics;

namespace NozzleRush.Engine.Raylib;

/// <summary>Whether a mesh is a closed box that fills its bounds: then its bounds are its outline, and it may hide what is behind it.</summary>
internal static class SolidBox
{
    public static bool Is(Engine.Mesh mesh)
    {
        var triangles = mesh.triangles;
        var vertices = mesh.vertices;
        var b = mesh.bounds;
        if (triangles.Length != 36 || b.extents.X <= 0f || b.extents.Y <= 0f || b.extents.Z <= 0f)
            return false;
        var tolerance = 1e-4f * MathF.Max(b.extents.X, MathF.Max(b.extents.Y, b.extents.Z));
        Span<int> corner = stackalloc int[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var c = Corner(vertices[i], b, tolerance);
            if (c < 0)
                return false;
            corner[i] = c;
        }
        // Two triangles on each of the six faces, halves of it cut along the same diagonal.
        Span<int> faceTriangles = stackalloc int[6];
        Span<int> firstCorners = stackalloc int[6];
        for (var t = 0; t < 12; t++)
        {
            int a = corner[triangles[t * 3]], c1 = corner[triangles[t * 3 + 1]], c2 = corner[triangles[t * 3 + 2]];
            if (a == c1 || a == c2 || c1 == c2)
                return false;
            var face = Face(a, c1, c2);
            if (face < 0 || faceTriangles[face] == 2)
                return false;
            var set = (1 << a) | (1 << c1) | (1 << c2);
            if (faceTriangles[face] == 1)
            {
                var shared = set & firstCorners[face];
                // Complementary halves share exactly the diagonal: two corners that differ in both of the face's axes.
                if (BitCount(shared) != 2 || BitCount(Diagonal(shared)) != 2)
                    return false;
            }
            firstCorners[face] = set;
            faceTriangles[face]++;
        }
        return true;
    }

    /// <summary>Corner number (bit 0: x at max, bit 1: y, bit 2: z), or −1 when the vertex is not on a corner.</summary>
    private static int Corner(Vector3 v, in Bounds b, float tolerance)
    {
        var min = b.min;
        var max = b.max;
        var x = Side(v.X, min.X, max.X, tolerance);
        var y = Side(v.Y, min.Y, max.Y, tolerance);
        var z = Side(v.Z, min.Z, max.Z, tolerance);
        return x < 0 || y < 0 || z < 0 ? -1 : x | (y << 1) | (z << 2);
    }

    private static int Side(float value, float min, float max, float tolerance) =>
        MathF.Abs(value - min) <= tolerance ? 0 : MathF.Abs(value - max) <= tolerance ? 1 : -1;

    /// <summary>The face (axis × 2 + side) all three corners lie on, or −1.</summary>
    private static int Face(int a, int b, int c)
    {
        for (var axis = 0; axis < 3; axis++)
        {
            var bit = 1 << axis;
            if ((a & bit) == (b & bit) && (a & bit) == (c & bit))
                return axis * 2 + ((a & bit) != 0 ? 1 : 0);
        }
        return -1;
    }

    /// <summary>The two shared corners' differing bits (as a bit set of corner numbers' xor).</summary>
    private static int Diagonal(int sharedSet)
    {
        var first = BitOperations.TrailingZeroCount(sharedSet);
        var second = BitOperations.TrailingZeroCount(sharedSet & ~(1 << first));
        return first ^ second;
    }

    private static int BitCount(int v) => BitOperations.PopCount((uint)v);
}
