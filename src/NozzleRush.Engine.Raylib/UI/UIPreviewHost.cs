using NozzleRush.Engine.Raylib.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace NozzleRush.Engine.Raylib.UI;

/// <summary>
/// A bare window that runs a game and draws only its canvases: enough to see and test the UI until it is drawn as a
/// pass of the full window host. Mouse and left button feed the game's input as the pointer and touch 0.
/// </summary>
public sealed class UIPreviewHost(Runtime runtime, string? fontSetting)
{
    private sealed class MouseSource : IInputSource
    {
        public void Poll(RawInput raw, int frame)
        {
            var p = RL.GetMousePosition();
            raw.pointer = new System.Numerics.Vector2(p.X, RL.GetScreenHeight() - p.Y);
            raw.Set(KeyCode.Mouse0, RL.IsMouseButtonDown(MouseButton.Left));
            raw.Set(KeyCode.Mouse1, RL.IsMouseButtonDown(MouseButton.Right));
            raw.Set(KeyCode.Escape, RL.IsKeyDown(KeyboardKey.Escape));
        }
    }

    /// <summary>Runs until the window closes, the game quits or <paramref name="frames"/> frames; writes a screenshot of the last frame if asked.</summary>
    public int Run(int width, int height, long? frames, string? screenshot)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, "NozzleRush");
        RL.SetExitKey(KeyboardKey.Null);
        try
        {
            var fonts = FontSet.Create(fontSetting, Path.GetFullPath(runtime.options.contentFolder), runtime.Logger);
            using var atlases = new GlyphAtlases(fonts, runtime.Logger);
            using var renderer = new UIRenderer(atlases, runtime.Logger);
            UISystem.Of(runtime).fontMetrics = fonts;
            runtime.Input.source = new MouseSource();
            for (long n = 0; frames is null || n < frames; n++)
            {
                if (RL.WindowShouldClose() || runtime.QuitRequested)
                    break;
                runtime.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
                runtime.Frame(RL.GetFrameTime());
                RL.BeginDrawing();
                RL.ClearBackground(Raylib_cs.Color.Black);
                renderer.Draw(runtime, RL.GetScreenWidth(), RL.GetScreenHeight());
                if (screenshot is not null && frames is not null && n == frames - 1)
                {
                    Rlgl.DrawRenderBatchActive();
                    var image = RL.LoadImageFromScreen();
                    RL.ExportImage(image, screenshot);
                    RL.UnloadImage(image);
                }
                RL.EndDrawing();
            }
        }
        finally
        {
            RL.CloseWindow();
        }
        return runtime.ExitCode;
    }
}
