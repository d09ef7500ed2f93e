using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>
/// Labels on plates over a black sky, facing the camera: one straight ahead, one whose middle lies just past the
/// left edge of the view while its plate reaches into it, and one behind the camera.
/// </summary>
internal sealed class LabelsScene : IDemoScene
{
    public static readonly Vector3 Ahead = new(0f, 1f, 8f);

    /// <summary>Where the second label's plate shows: a little inside the left edge at its height.</summary>
    public static readonly Vector3 EdgeLabel = new(-3.1f, -2f, 8f);

    public static readonly Color PlateColour = new(0.1f, 0.2f, 0.7f);
    public static readonly Color TextColour = new(1f, 0.9f, 0.2f);
    public const float EmSize = 0.8f;

    public string Name => "render-labels";

    public void Build()
    {
        RenderSettings.skyColor = new Color(0f, 0f, 0f);
        RenderSettings.shadowStrength = 0f;
        new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Label("Ahead", "I", Ahead);
        // Wide, so its plate reaches into the view from a middle outside it.
        Label("Edge", "IIIIIIII", EdgeLabel);
        Label("Behind", "I", new Vector3(0f, 0f, -8f));
    }

    private static void Label(string name, string text, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var label = go.AddComponent<TextMesh>();
        label.text = text;
        label.fontSize = 10;
        label.characterSize = EmSize;
        label.anchor = TextAnchor.MiddleCenter;
        label.alignment = TextAlignment.Center;
        label.color = TextColour;
        label.backColor = PlateColour;
        label.backPadding = new Vector2(0.5f, 0.4f);
        label.faceCamera = true;
    }
}
