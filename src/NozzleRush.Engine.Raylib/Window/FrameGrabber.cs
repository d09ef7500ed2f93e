using Raylib_cs;

namespace NozzleRush.Engine.Raylib;

using Image = Raylib_cs.Image; // the engine has a UI Image of the same name

/// <summary>
/// Reads back the finished frame before it is presented, for screenshots, the game's capture requests (F12, the frame recorder) and video export.
/// Reading the whole back buffer costs a millisecond or two, so it happens only on frames that need it.
/// </summary>
internal sealed unsafe class FrameGrabber : IScreenCaptureDevice
{
    private readonly RenderState state;
    private readonly Logger log;

    public FrameGrabber(RenderState state, Logger log)
    {
        this.state = state;
        this.log = log;
    }

    /// <summary>PNG files written, for the run summary.</summary>
    public int written { get; private set; }

    /// <summary>Call after every pass has drawn and before EndDrawing.</summary>
    public void AfterDraw(int frame, string? lastFramePath)
    {
        var recorder = state.frameRecorder;
        if (recorder is null && lastFramePath is null && state.captureRequests.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            if (recorder is not null)
            {
                var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
                try
                {
                    recorder.OnFrame(bytes, image.Width, image.Height, frame);
                }
                catch (Exception ex)
                {
                    log.Exception(ex);
                }
            }
            if (lastFramePath is not null)
                Export(image, lastFramePath, 1);
            while (state.TryTakeCaptureRequest(out var path, out var superSize))
                Export(image, path, superSize);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private void Export(Image image, string path, int superSize)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            bool ok = superSize <= 1 ? (bool)Raylib_cs.Raylib.ExportImage(image, path) : ExportScaled(image, path, superSize);
            if (ok)
                written++;
            else
                log.Error($"Screenshot: could not write {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot: could not write {path}: {ex.Message}");
        }
    }

    private static bool ExportScaled(Image image, string path, int superSize)
    {
        var copy = Raylib_cs.Raylib.ImageCopy(image);
        Raylib_cs.Raylib.ImageResize(ref copy, image.Width * superSize, image.Height * superSize);
        var ok = Raylib_cs.Raylib.ExportImage(copy, path);
        Raylib_cs.Raylib.UnloadImage(copy);
        return ok;
    }
}
