using System.Diagnostics;

namespace NozzleRush.Engine.Raylib.Text;

/// <summary>
/// Finds the UI fonts: a Latin face and a face with Simplified and Traditional Chinese, from the font setting
/// (a file, with "#N" for face N of a collection), then fontconfig, then the usual Debian paths.
/// </summary>
public static class FontLocator
{
    /// <summary>The environment variable that points at a font file, like the --font option.</summary>
    public const string FontVariable = "NOZZLERUSH_FONT";

    /// <summary>What to install when no Chinese font is found.</summary>
    public const string ChineseFontPackage = "fonts-wqy-microhei";

    private static readonly (string path, int face)[] KnownChinese =
    [
        ("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", 0),
        ("/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc", 0),
        ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2),
        ("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0),
    ];

    private static readonly (string path, int face)[] KnownLatin =
    [
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 0),
        ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", 0),
        ("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", 0),
    ];

    // Characters a face must have to count: common simplified and traditional forms.
    private const string ChineseProbe = "中文设置關";

    /// <summary>The faces found, Latin first; problems go to <paramref name="log"/>.</summary>
    /// <param name="searchSystem">False uses only the setting (tests of a machine without fonts).</param>
    public static (FontFace? latin, FontFace? chinese) Locate(string? fontSetting, Logger log, bool searchSystem = true)
    {
        FontFace? chinese = null;
        FontFace? latin = null;
        fontSetting ??= Environment.GetEnvironmentVariable(FontVariable);
        if (!string.IsNullOrWhiteSpace(fontSetting))
        {
            var (path, face) = ParseSetting(fontSetting);
            try
            {
                var f = FontFace.Load(path, face);
                if (HasAll(f, ChineseProbe))
                    chinese = f;
                else if (f.Has('A'))
                    latin = f;
                else
                    log.Warning($"Fonts: the font {f} has neither Latin nor Chinese letters; looking for another");
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                log.Error($"Fonts: cannot use the font setting '{fontSetting}': {ex.Message}");
            }
        }
        if (!searchSystem)
            return (latin, chinese);
        chinese ??= FromFontconfig("sans-serif:lang=zh-cn", "zh-cn", ChineseProbe) ?? FirstKnown(KnownChinese, ChineseProbe);
        latin ??= FromFontconfig("sans-serif", null, "Aa0") ?? FirstKnown(KnownLatin, "Aa0");
        return (latin, chinese);
    }

    public static (string path, int face) ParseSetting(string setting)
    {
        var hash = setting.LastIndexOf('#');
        if (hash > 0 && int.TryParse(setting.AsSpan(hash + 1), out var face))
            return (setting[..hash], face);
        return (setting, 0);
    }

    private static bool HasAll(FontFace face, string probe)
    {
        foreach (var c in probe)
        {
            if (!face.Has(c))
                return false;
        }
        return true;
    }

    private static FontFace? FirstKnown((string path, int face)[] candidates, string probe)
    {
        foreach (var (path, face) in candidates)
        {
            if (!File.Exists(path))
                continue;
            var f = TryLoad(path, face);
            if (f is not null && HasAll(f, probe))
                return f;
        }
        return null;
    }

    private static FontFace? TryLoad(string path, int face)
    {
        try
        {
            return FontFace.Load(path, face);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Asks fc-match; it always answers with some font, so a Chinese answer counts only if its language list has
    /// <paramref name="language"/> and the face really has the probe characters.
    /// </summary>
    private static FontFace? FromFontconfig(string pattern, string? language, string probe)
    {
        string output;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}|%{index}|%{lang}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null)
                return null;
            output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null; // no fontconfig on this machine
        }
        var parts = output.Trim().Split('|');
        if (parts.Length < 2 || !File.Exists(parts[0]) || !int.TryParse(parts[1], out var index))
            return null;
        if (language is not null && Array.IndexOf(parts, language, 2) < 0)
            return null;
        var face = TryLoad(parts[0], index);
        return face is not null && HasAll(face, probe) ? face : null;
    }
}
