/*
 * Carries four float channels as an immutable value, with blending, tinting and conversion to and
 * from hex text. Lerp clamps only its blend factor and the products clamp nothing, so channels can
 * leave 0…1 until ToHtml clamps them for writing.
 */
using System.Globalization;
using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>A linear RGBA colour with components in 0…1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1f, 1f, 1f);
    public static readonly Color black = new(0f, 0f, 0f);
    public static readonly Color clear = new(0f, 0f, 0f, 0f);
    public static readonly Color red = new(1f, 0f, 0f);
    public static readonly Color green = new(0f, 1f, 0f);
    public static readonly Color blue = new(0f, 0f, 1f);
    public static readonly Color yellow = new(1f, 0.92156863f, 0.015686275f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public Vector4 ToVector4() => new(r, g, b, a);

    /// <summary>
    /// Alpha is scaled along with the colour channels; use WithAlpha afterwards to keep a chosen
    /// opacity.
    /// </summary>
    public static Color operator *(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a * f);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa" (the leading '#' is optional).</summary>
    public static bool TryParseHtml(string text, out Color color)
    {
        color = default;
        var s = text.StartsWith('#') ? text[1..] : text;
        // The length is checked separately because the number parser would also accept shorter
        // text such as "fff".
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return false;
        // Six digits gain an opaque alpha byte so both forms unpack alike: "ff8000" becomes
        // 0xFF8000FF, giving g = 128 / 255, about 0.502.
        if (s.Length == 6)
            v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public string ToHtml()
    {
        static int B(float f) => (int)MathF.Round(Mathf.Clamp01(f) * 255f);
        // Opaque colours take the six-digit form; an alpha of 0.999 still writes eight digits,
        // ending in "ff".
        return a >= 1f
            ? string.Create(CultureInfo.InvariantCulture, $"#{B(r):x2}{B(g):x2}{B(b):x2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{B(r):x2}{B(g):x2}{B(b):x2}{B(a):x2}");
    }
}
