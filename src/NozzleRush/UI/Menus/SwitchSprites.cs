/*
 * Computes two switch pictures pixel by pixel from signed distances to a pill and a knob; each is
 * drawn on first read and then shared, and Settings falls back to them for sprites it lacks.
 */
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>The settings switches' pictures, drawn in code: a green pill with the knob right, a grey one with it left.</summary>
public static class SwitchSprites
{
    private const int Width = 120;
    private const int Height = 64;

    private static readonly Lazy<Sprite> on = new(() => Draw("switch-on", new Color(0.2f, 0.75f, 0.35f), knobRight: true));
    private static readonly Lazy<Sprite> off = new(() => Draw("switch-off", new Color(0.62f, 0.65f, 0.7f), knobRight: false));

    public static Sprite On => on.Value;

    public static Sprite Off => off.Value;

    private static Sprite Draw(string name, Color track, bool knobRight)
    {
        var rgba = new byte[Width * Height * 4];
        var r = Height / 2f;
        // The knob is centred on one of the pill's end circles: x = 88 on the right, 32 on the
        // left.
        var knobX = knobRight ? Width - r : r;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Distance outside the pill (a segment between the two end circles, widened by r).
                var cx = Math.Clamp(px, r, Width - r);
                var pill = MathF.Sqrt((px - cx) * (px - cx) + (py - r) * (py - r)) - r;
                // A knob radius of 26 against the pill's 32 leaves a 6-pixel rim of track.
                var knob = MathF.Sqrt((px - knobX) * (px - knobX) + (py - r) * (py - r)) - (r - 6f);
                // Softens the edge over one pixel: distance -0.5 gives 1, 0 gives 0.5, and 0.5
                // gives 0.
                var alpha = Math.Clamp(0.5f - pill, 0f, 1f);
                var knobCover = Math.Clamp(0.5f - knob, 0f, 1f);
                var c = Color.Lerp(track, Color.white, knobCover);
                // Four bytes per pixel, row by row: x = 0, y = 1 starts at 480.
                var i = (y * Width + x) * 4;
                rgba[i] = (byte)MathF.Round(c.r * 255f);
                rgba[i + 1] = (byte)MathF.Round(c.g * 255f);
                rgba[i + 2] = (byte)MathF.Round(c.b * 255f);
                rgba[i + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }
        return Sprite.FromPixels(name, Width, Height, rgba);
    }
}
