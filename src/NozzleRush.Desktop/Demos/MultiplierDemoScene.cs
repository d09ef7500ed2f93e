using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>
/// The shipped reward multiplier on its own, seen by an orthographic camera like the play scene's UI camera, over
/// a game manager holding 40 shown gems. Tap the button to stop the needle, tap again to take the gems.
/// </summary>
internal sealed class MultiplierDemoScene : IDemoScene
{
    public static readonly Color Background = new(0.11f, 0.14f, 0.17f);

    public string Name => "multiplier";

    public void Build()
    {
        // One 60th of a second of game time per frame, so frame N shows the same swing on a busy machine (the window test counts on it).
        Time.captureFramerate = 60;
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        camera.orthographic = true;
        camera.orthographicSize = 5;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;
        new GameObject("Light").AddComponent<Light>().type = LightType.Directional;

        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.gems = 40;
        var template = AssetDatabase.Of(Runtime.Current!)?.Load<GameObject>("prefabs/ui/multiplier");
        if (template is null)
        {
            Log.Error("multiplier demo: prefabs/ui/multiplier is not in the content folder");
            return;
        }
        EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        camera.gameObject.AddComponent<MultiplierDemoTouch>();
    }
}
