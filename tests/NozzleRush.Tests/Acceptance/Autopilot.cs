using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Tests.Acceptance;

/// <summary>
/// Plays like a newcomer through the pointer only: presses a button where it is drawn, holds the pointer down, and
/// drags as the game's own autoplayer does, so that the aim point moves onto the nearest threat or prop ahead.
/// </summary>
internal sealed class Autopilot(GameHarness game)
{
    private Vector2 pointer;

    public static string ShippedContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "NozzleRush.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("no NozzleRush.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>A game on the shipped content, at the main menu of the saved level.</summary>
    public static GameHarness StartGame(string? dataFolder = null, int? level = null, bool developer = false, SystemLanguage? language = null)
    {
        var options = new RuntimeOptions { contentFolder = ShippedContent(), language = language };
        if (dataFolder is not null)
            options = options with { dataFolder = dataFolder };
        var game = new GameHarness(options, keepData: dataFolder is not null);
        GameSetup.Configure(game.runtime, level);
        GameOptions.Of(game.runtime).developerMode = developer;
        GameSetup.Start(game.runtime);
        game.Step(2);
        return game;
    }

    /// <summary>Every level of the running game's group, built (each is loaded when first asked for); a broken one fails the test.</summary>
    public static List<Level> BuiltLevels() =>
        [.. GameManager.Instance!.Levels.Select(l => l.Load() ?? throw new InvalidOperationException($"level '{l.path}' does not load"))];

    public static Vector2 CentreOf(string path)
    {
        var go = Find(path) ?? throw new InvalidOperationException($"no '{path}' in the scene");
        var rect = go.GetComponent<RectTransform>()!.screenRect;
        return rect.center;
    }

    public static GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var root = GameObject.Find(slash < 0 ? path : path[..slash]);
        return slash < 0 ? root : root?.transform.Find(path[(slash + 1)..])?.gameObject;
    }

    /// <summary>Taps a 3D button of a scene drawn by its "UICamera" (the debug menu's).</summary>
    public static void TapWorld(GameHarness game, string objectName)
    {
        var cam = GameObject.Find("UICamera")!.GetComponent<Camera>()!;
        var target = Find(objectName) ?? throw new InvalidOperationException("no " + objectName);
        var p = cam.WorldToScreenPoint(target.transform.position);
        game.Tap(new Vector2(p.X, p.Y));
    }

    public void Press(string buttonPath)
    {
        pointer = CentreOf(buttonPath);
        game.Tap(pointer);
    }

    /// <summary>Holds the pointer and steers the aim until <paramref name="done"/> or the frame budget runs out.</summary>
    public int HoldAndAim(Func<bool> done, int maxFrames)
    {
        var player = EngineObject.FindObjectOfType<VacuumPlayer>()!;
        game.PointerDown(pointer);
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (done())
                return frame;
            if (Camera.main is { } cam)
            {
                pointer = Autoplayer.Steer(pointer, player, cam);
                game.PointerMove(pointer);
            }
            game.Step();
        }
        return maxFrames;
    }

    public void Release() => game.PointerUp();
}
