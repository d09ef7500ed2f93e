using System.Numerics;

namespace NozzleRush.Engine.Raylib;

/// <summary>
/// Something drawn inside each camera's 3D pass, after opaque objects and before blob shadows and transparent ones:
/// particles, lines, trails, the hose. The camera's view and projection are loaded into rlgl, so raylib's immediate 3D
/// calls (DrawLine3D, DrawTriangle3D, rlBegin…) take world coordinates. Back-face culling keeps clockwise-wound fronts
/// (the engine's convention); call Rlgl.DisableBackfaceCulling for two-sided geometry and enable it again after.
/// </summary>
public interface IWorldDrawPass
{
    /// <summary>Lower first.</summary>
    int order { get; }

    void Draw(in WorldDrawContext context);
}

/// <summary>What a world pass knows about the camera it draws for.</summary>
public readonly struct WorldDrawContext(Camera camera, Matrix4x4 view, Matrix4x4 projection, Frustum frustum, int frame)
{
    public Camera camera { get; } = camera;

    /// <summary>World to camera, row-vector convention (the engine's).</summary>
    public Matrix4x4 view { get; } = view;

    public Matrix4x4 projection { get; } = projection;

    public Frustum frustum { get; } = frustum;

    public int frame { get; } = frame;

    public bool Sees(int layer) => (camera.cullingMask & (1 << layer)) != 0;
}
