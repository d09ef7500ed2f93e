using Raylib_cs;

namespace NozzleRush.Engine.Raylib;

/// <summary>A raylib material (its map array lives in native memory) bound to one of our shaders; owns the map array only.</summary>
internal sealed unsafe class RaylibMaterial : IDisposable
{
    private bool disposed;
    public Raylib_cs.Material material;

    public RaylibMaterial(LitShader shader)
    {
        material = Raylib_cs.Raylib.LoadMaterialDefault();
        material.Shader = shader.shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        // UnloadMaterial would also unload the shader, which LitShader owns; free just the maps.
        Raylib_cs.Raylib.MemFree(material.Maps);
        material.Maps = null;
    }
}
