using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>The axes scene, asking for a new window size on its third frame (as a settings menu would).</summary>
internal sealed class ResizeScene : IDemoScene
{
    public const int Width = 420;
    public const int Height = 620;

    public string Name => "render-resize";

    private sealed class Resizer : Behaviour
    {
        protected override void Update()
        {
            if (Time.frameCount == 3)
                Screen.SetResolution(Width, Height, false);
        }
    }

    public void Build()
    {
        new AxesScene().Build();
        new GameObject("Resizer").AddComponent<Resizer>();
    }
}
