using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace NozzleRush.Desktop.Tests;

/// <summary>ffprobe and ffmpeg, run by the tests to look inside the files the game wrote; each run has a time limit.</summary>
internal static class MediaTool
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>What ffprobe counts in the first video stream, decoding every frame (it gives no duration for animated PNG).</summary>
    public static (int width, int height, int frames, double? seconds) Probe(string path)
    {
        var json = Run("ffprobe", "-v", "error", "-count_frames", "-select_streams", "v:0",
            "-show_entries", "stream=width,height,nb_read_frames:format=duration", "-of", "json", path);
        var root = JsonDocument.Parse(json).RootElement;
        var stream = root.GetProperty("streams")[0];
        return (stream.GetProperty("width").GetInt32(), stream.GetProperty("height").GetInt32(),
            int.Parse(stream.GetProperty("nb_read_frames").GetString()!, CultureInfo.InvariantCulture),
            root.GetProperty("format").TryGetProperty("duration", out var d) ? double.Parse(d.GetString()!, CultureInfo.InvariantCulture) : null);
    }

    /// <summary>An animated PNG's frame count (its acTL chunk) and the sum of its frames' delays (their fcTL chunks).</summary>
    public static (int frames, double seconds) AnimationTiming(string path)
    {
        var data = File.ReadAllBytes(path);
        var (frames, seconds) = (-1, 0.0);
        for (var pos = 8; pos + 8 <= data.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "acTL")
                frames = BinaryPrimitives.ReadInt32BigEndian(body);
            else if (type == "fcTL")
                seconds += BinaryPrimitives.ReadUInt16BigEndian(body[20..]) / (double)BinaryPrimitives.ReadUInt16BigEndian(body[22..]);
            pos += 12 + length;
        }
        return (frames, seconds);
    }

    /// <summary>Decodes frame <paramref name="index"/> (counted from 0) to a PNG file.</summary>
    public static PngImage Frame(string path, int index, string pngOut)
    {
        Run("ffmpeg", "-v", "error", "-y", "-i", path, "-vf", $"select=eq(n\\,{index})", "-frames:v", "1", pngOut);
        return PngImage.Load(pngOut);
    }

    /// <summary>The first sound stream's codec and length, and its peak level in dB (ffmpeg's volumedetect), or null without one.</summary>
    public static (string codec, double seconds, double peakDb)? Sound(string path)
    {
        var json = Run("ffprobe", "-v", "error", "-select_streams", "a:0", "-show_entries", "stream=codec_name,duration", "-of", "json", path);
        var streams = JsonDocument.Parse(json).RootElement.GetProperty("streams");
        if (streams.GetArrayLength() == 0)
            return null;
        var stream = streams[0];
        var report = RunForErrors("ffmpeg", "-hide_banner", "-i", path, "-vn", "-af", "volumedetect", "-f", "null", "-");
        var at = report.IndexOf("max_volume:", StringComparison.Ordinal);
        Assert.True(at >= 0, report);
        var peak = double.Parse(report[(at + 11)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        return (stream.GetProperty("codec_name").GetString()!, double.Parse(stream.GetProperty("duration").GetString()!, CultureInfo.InvariantCulture), peak);
    }

    private static string RunForErrors(string program, params string[] args) => Run(program, true, args);

    private static string Run(string program, params string[] args) => Run(program, false, args);

    private static string Run(string program, bool errors, string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within {Limit.TotalSeconds} s");
        }
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)} failed: {stderr.Result}");
        return errors ? stderr.Result : stdout.Result;
    }

    /// <summary>A picture that shows a scene: many colours, none covering nearly all of it.</summary>
    public static void AssertNotBlank(PngImage image)
    {
        var counts = new Dictionary<int, int>();
        var all = 0;
        for (var y = 0; y < image.height; y += 4)
        {
            for (var x = 0; x < image.width; x += 4)
            {
                var (r, g, b) = image.At(x, y);
                var key = (r >> 4) << 8 | (g >> 4) << 4 | (b >> 4);
                counts[key] = counts.GetValueOrDefault(key) + 1;
                all++;
            }
        }
        Assert.True(counts.Count >= 20, $"only {counts.Count} colours: a blank frame");
        Assert.True(counts.Values.Max() < all * 0.8, "one colour covers most of the frame");
    }
}
