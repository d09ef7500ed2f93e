using Raylib_cs;

namespace NozzleRush.Engine.Raylib;

/// <summary>The window's icon, drawn in code: the nozzle's mouth, an orange ring on a dark disc.</summary>
internal static class WindowIcon
{
    private const int Size = 64;

    public static void Apply()
    {
        var image = Raylib_cs.Raylib.GenImageColor(Size, Size, new Raylib_cs.Color(0, 0, 0, 0));
        Raylib_cs.Raylib.ImageDrawCircle(ref image, Size / 2, Size / 2, Size / 2 - 2, new Raylib_cs.Color(40, 44, 52, 255));
        Raylib_cs.Raylib.ImageDrawCircle(ref image, Size / 2, Size / 2, Size / 2 - 10, new Raylib_cs.Color(255, 140, 40, 255));
        Raylib_cs.Raylib.ImageDrawCircle(ref image, Size / 2, Size / 2, Size / 2 - 20, new Raylib_cs.Color(20, 22, 26, 255));
        Raylib_cs.Raylib.SetWindowIcon(image);
        Raylib_cs.Raylib.UnloadImage(image);
    }
}
