/*
 * Spells a text out of cube objects under one root, looking each character up in a small glyph
 * table and placing a cube for every 'X'. The cubes share the caller's material and cast no
 * shadows.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>A 3D label spelled in cubes from a 3 × 5 block font.</summary>
internal static class BlockLabel
{
    /// <summary>
    /// Rows run top to bottom. Create reads exactly five rows of three characters, so a shorter
    /// glyph would throw.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['N'] = ["XX.", "X.X", "X.X", "X.X", "X.X"],
        ['O'] = ["XXX", "X.X", "X.X", "X.X", "XXX"],
        ['Z'] = ["XXX", "..X", ".X.", "X..", "XXX"],
        ['L'] = ["X..", "X..", "X..", "X..", "XXX"],
        ['E'] = ["XXX", "X..", "XX.", "X..", "XXX"],
        ['R'] = ["XX.", "X.X", "XX.", "X.X", "X.X"],
        ['U'] = ["X.X", "X.X", "X.X", "X.X", "XXX"],
        ['S'] = ["XXX", "X..", "XXX", "..X", "XXX"],
        ['H'] = ["X.X", "X.X", "XXX", "X.X", "X.X"],
    };

    /// <summary>Builds the text centred on <paramref name="centre"/>, one unit per block, on <paramref name="layer"/>.</summary>
    public static GameObject Create(string text, Vector3 centre, Material material, int layer)
    {
        var root = new GameObject("Label " + text) { layer = layer };
        root.transform.position = centre;
        // Each letter takes three columns plus a one-column gap, less the gap after the last: two
        // letters give 7.
        var width = text.Length * 4 - 1;
        for (var c = 0; c < text.Length; c++)
        {
            // A character without a glyph, such as a space, still uses up its four columns and
            // leaves a blank.
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[c]), out var rows))
                continue;
            for (var row = 0; row < 5; row++)
            {
                for (var col = 0; col < 3; col++)
                {
                    if (rows[row][col] != 'X')
                        continue;
                    var block = new GameObject("Block", root.transform) { layer = layer };
                    // With two letters, x runs from 0 - 3.5 + 0.5 = -3 to 6 - 3.5 + 0.5 = 3, and y
                    // from 2 down to -2, so the text is centred on the root.
                    block.transform.localPosition = new Vector3(c * 4 + col - width / 2f + 0.5f, 2f - row, 0f);
                    block.transform.localScale = new Vector3(0.92f);
                    var r = block.AddComponent<MeshRenderer>();
                    r.mesh = Primitives.Get(PrimitiveType.Cube);
                    r.sharedMaterial = material;
                    r.shadowCastingMode = ShadowCastingMode.Off;
                }
            }
        }
        return root;
    }
}
