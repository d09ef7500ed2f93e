/*
 * Builds a mesh from a short text asset by parsing its words and calling the matching Primitives
 * builder. The first word picks the shape and the rest become whole-number details. Bad input is
 * reported through the context and yields an empty mesh, so nothing is built from a half-valid
 * line.
 */
using System.Globalization;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Reads a ".mesh" file: one line naming a procedural shape and, for the round ones, its detail, such as
/// "Sphere 10 6" (segments, rings) or "Cylinder 8 1" (segments, bands). Few segments give the low-poly look.
/// </summary>
public sealed class PrimitiveMeshLoader : AssetLoader<Mesh>
{
    public override IReadOnlyList<string> extensions => [".mesh"];

    protected override Mesh LoadAsset(AssetLoadContext context)
    {
        // A null separator splits on any white space, line breaks included.
        var words = context.ReadText().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0 || !Enum.TryParse<PrimitiveType>(words[0], ignoreCase: false, out var shape))
        {
            context.Error($"a .mesh file names a shape ({string.Join(", ", Enum.GetNames<PrimitiveType>())}) and its detail, got '{string.Join(' ', words)}'");
            return new Mesh();
        }
        var detail = new int[words.Length - 1];
        for (var i = 1; i < words.Length; i++)
        {
            // NumberStyles.None refuses signs and decimal points; words beyond those the shape
            // uses are checked too.
            if (!int.TryParse(words[i], NumberStyles.None, CultureInfo.InvariantCulture, out detail[i - 1]) || detail[i - 1] < 1 || detail[i - 1] > 64)
            {
                context.Error($"detail '{words[i]}' must be a whole number from 1 to 64");
                return new Mesh();
            }
        }
        // Left-out details take the shape's default: "Sphere 10" gives 10 segments and 8 rings.
        int At(int index, int fallback) => index < detail.Length ? detail[index] : fallback;
        // Math.Max raises details too small for a round shape, so "Sphere 1 1" builds 3 segments
        // and 2 rings.
        var mesh = shape switch
        {
            PrimitiveType.Sphere => Primitives.Sphere(Math.Max(3, At(0, 12)), Math.Max(2, At(1, 8))),
            PrimitiveType.Capsule => Primitives.Capsule(Math.Max(3, At(0, 12)), Math.Max(1, At(1, 3))),
            PrimitiveType.Cylinder => Primitives.Cylinder(Math.Max(3, At(0, 12)), At(1, 1)),
            PrimitiveType.Cone => Primitives.Cone(Math.Max(3, At(0, 12)), At(1, 1)),
            PrimitiveType.Cube => Primitives.Cube(At(0, 1)),
            PrimitiveType.Plane => Primitives.Plane(At(0, 1)),
            _ => Primitives.Quad(At(0, 1)),
        };
        mesh.name = context.path;
        return mesh;
    }
}
