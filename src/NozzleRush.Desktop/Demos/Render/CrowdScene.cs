using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>
/// Many boxes of one mesh for the window tests: from the origin looking along +z, a row of six cubes in six colours
/// (one instanced draw) under a grey wall that hides a 4 × 4 grid of cubes behind it, a white cube peeking out past
/// the wall's right edge, and above, two boxes side by side that together hide one cube behind their seam. Positions
/// and colours are public so tests can compute where each should appear.
/// </summary>
internal sealed class CrowdScene : IDemoScene
{
    public static readonly Color Sky = AxesScene.Sky;
    public static readonly Color WallColour = new(0.5f, 0.5f, 0.5f);
    public static readonly Color PeekColour = Color.white;
    public static readonly Color[] RowColours = [Color.red, Color.green, Color.blue, Color.yellow, new Color(1f, 0f, 1f), new Color(0f, 1f, 1f)];
    public const float RowY = -2.2f;
    public const float RowZ = 8f;
    public const float RowSpacing = 0.8f;
    public const float CubeSize = 0.5f;

    /// <summary>The wall at z 8, 3 m square; the grid of cubes stands at z 12, within its shadow.</summary>
    public static readonly Vector3 WallCentre = new(0f, 0f, 8f);
    public static readonly Vector3 WallSize = new(3f, 3f, 0.5f);

    /// <summary>Left part behind the wall, right part (beyond x 2.2 at its front face) in view.</summary>
    public static readonly Vector3 PeekCentre = new(1.9f, 0f, 12f);
    public const float PeekSize = 1.2f;

    /// <summary>The visible point of the peeking cube the tests check: on its front face, right of the wall's edge.</summary>
    public static Vector3 PeekVisible => new(2.38f, 0f, PeekCentre.Z - PeekSize / 2f);

    /// <summary>Cubes drawn into the scene that the wall and the seam boxes hide whole.</summary>
    public const int HiddenCubes = 17;

    public string Name => "render-crowd";

    public static Vector3 RowCube(int i) => new((i - (RowColours.Length - 1) / 2f) * RowSpacing, RowY, RowZ);

    public void Build()
    {
        AxesScene.FlatLitView();
        for (var i = 0; i < RowColours.Length; i++)
            Box($"Row{i}", RowCube(i), new Vector3(CubeSize), RowColours[i]);
        Box("Wall", WallCentre, WallSize, WallColour);
        for (var i = 0; i < 16; i++)
            Box($"Hidden{i}", new Vector3(-0.75f + i % 4 * 0.5f, -0.75f + i / 4 * 0.5f, 12f), new Vector3(0.3f), Color.white);
        Box("Peek", PeekCentre, new Vector3(PeekSize), PeekColour);
        // Two boxes meeting at x 0: neither hides the cube behind the seam alone.
        Box("SeamLeft", new Vector3(-0.75f, 3f, 8f), new Vector3(1.5f, 1.2f, 0.5f), WallColour);
        Box("SeamRight", new Vector3(0.75f, 3f, 8f), new Vector3(1.5f, 1.2f, 0.5f), WallColour);
        Box("BehindSeam", new Vector3(0f, 4.5f, 12f), new Vector3(0.6f), Color.white);
    }

    private static void Box(string name, Vector3 position, Vector3 size, Color colour)
    {
        var r = AxesScene.Cube(name, position, colour);
        r.transform.localScale = size;
    }
}
