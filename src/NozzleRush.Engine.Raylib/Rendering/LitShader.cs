using System.Numerics;
using Raylib_cs;

namespace NozzleRush.Engine.Raylib;

/// <summary>One compiled shader program and the uniform locations the renderer sets; owns the GPU program.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private bool disposed;

    public Shader shader;
    public readonly int lightDirection, lightColor, ambientSky, ambientGround, viewPosition, fogColor, fogParams, surface, suckCenter, suckRange, colDiffuse, viewProjection;

    private LitShader(Shader shader, string name)
    {
        this.shader = shader;
        this.name = name;
        lightDirection = Location("lightDirection");
        lightColor = Location("lightColor");
        ambientSky = Location("ambientSky");
        ambientGround = Location("ambientGround");
        viewPosition = Location("viewPosition");
        fogColor = Location("fogColor");
        fogParams = Location("fogParams");
        surface = Location("surface");
        suckCenter = Location("suckCenter");
        suckRange = Location("suckRange");
        colDiffuse = Location("colDiffuse");
        viewProjection = Location("viewProjection");
    }

    public string name { get; }

    /// <summary>Compiles and links; throws with the shader's name when the driver rejects it.</summary>
    public static LitShader Load(string name, string vertex, string fragment, bool instanced)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        // A failed compile gives id 0; a failed link quietly hands back raylib's default program.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the {name} shader did not compile or link on this OpenGL driver (see the raylib log above)");
        // We set colDiffuse ourselves at full precision; raylib would overwrite it with the map's 8-bit colour.
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = -1;
        if (instanced)
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return new LitShader(shader, name);
    }

    private int Location(string uniform) => Raylib_cs.Raylib.GetShaderLocation(shader, uniform);

    public void Set(int location, float value)
    {
        if (location >= 0)
            Raylib_cs.Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Float);
    }

    public void Set(int location, Vector2 value)
    {
        if (location >= 0)
            Raylib_cs.Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec2);
    }

    public void Set(int location, Vector3 value)
    {
        if (location >= 0)
            Raylib_cs.Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec3);
    }

    public void Set(int location, Vector4 value)
    {
        if (location >= 0)
            Raylib_cs.Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec4);
    }

    /// <summary>An engine (row-vector) matrix, handed to GL as the column-vector matrix the shaders expect.</summary>
    public void Set(int location, Matrix4x4 value)
    {
        if (location >= 0)
            Raylib_cs.Raylib.SetShaderValueMatrix(shader, location, Matrix4x4.Transpose(value));
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Raylib_cs.Raylib.UnloadShader(shader);
    }
}
