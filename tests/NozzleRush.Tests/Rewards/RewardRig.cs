using System.Globalization;
using System.Numerics;
using System.Text;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;
using NozzleRush.Tests.Acceptance;
using Zu;

namespace NozzleRush.Tests.Rewards;

/// <summary>
/// The shipped game in a data folder of its own, with a store written beforehand, and the moves a player makes
/// around the reward screens: start the level, win it, press buttons on the canvas or in the UI camera's world.
/// </summary>
internal sealed class RewardRig : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nozzlerush-rewards-").FullName;

    public GameHarness game { get; private set; }

    public Autopilot pilot { get; private set; }

    /// <param name="store">Values for the store before the game starts: int, float or string by key.</param>
    public RewardRig(IReadOnlyDictionary<string, object>? store = null, int? level = null, string? channel = null)
    {
        if (store is not null)
            WriteStore(store);
        (game, pilot) = Launch(level, channel);
    }

    public string DataFolder => folder;

    public GameManager gm => GameManager.Instance!;

    public int LevelGems => gm.level!.gems;

    public static PublisherBridge Bridge => PublisherBridge.Instance;

    public ProgressionSkinUI Win => Part2().GetComponent<ProgressionSkinUI>()!;

    /// <summary>Quits the game (the store is written) and starts it again on the same data folder.</summary>
    public void Restart(int? level = null)
    {
        game.Dispose();
        (game, pilot) = Launch(level, null);
    }

    private (GameHarness, Autopilot) Launch(int? level, string? channel)
    {
        var options = new RuntimeOptions { contentFolder = Autopilot.ShippedContent(), dataFolder = folder };
        var harness = new GameHarness(options, keepData: true);
        GameSetup.Configure(harness.runtime, level, channel);
        GameSetup.Start(harness.runtime);
        harness.Step(2);
        return (harness, new Autopilot(harness));
    }

    private void WriteStore(IReadOnlyDictionary<string, object> store)
    {
        var json = new StringBuilder("{\"version\":1,\"values\":{");
        var first = true;
        foreach (var (key, value) in store)
        {
            if (!first)
                json.Append(',');
            first = false;
            var (kind, text) = value switch
            {
                int i => ("int", i.ToString(CultureInfo.InvariantCulture)),
                float f => ("float", f.ToString("R", CultureInfo.InvariantCulture)),
                string s => ("string", "\"" + s + "\""),
                _ => throw new ArgumentException($"{key}: {value.GetType()} is not a store value"),
            };
            json.Append($"\"{key}\":{{\"{kind}\":{text}}}");
        }
        json.Append("}}");
        File.WriteAllText(Path.Combine(folder, "prefs.json"), json.ToString());
    }

    public static GameObject Find(string path) => Autopilot.Find(path) ?? throw new InvalidOperationException("no " + path);

    public static GameObject Part2() => Find("UI/WinPanel/Part2");

    /// <summary>
    /// Presses PLAY, wins the level at once with <paramref name="gems"/> collected, and waits for the reward part;
    /// returns the level's gems then (the gems lying ahead have flown in on top).
    /// </summary>
    public int StartAndWin(int gems)
    {
        pilot.Press("UI/MainUI/StartButton");
        gm.level!.gems = gems;
        // A nozzle that blows with nothing left is the win.
        gm.player!.ShootOn();
        game.StepUntil(() => Part2().activeInHierarchy, 60 * 12, "the reward part of the win screen");
        return gm.level.gems;
    }

    /// <summary>A tap on a canvas button, where it is drawn.</summary>
    public void Press(string path) => pilot.Press(path);

    /// <summary>A tap on an object of the UI camera's world (the multiplier's buttons), where it is drawn.</summary>
    public void PressInWorld(string path)
    {
        var camera = Find("UICamera").GetComponent<Camera>()!;
        var p = camera.WorldToScreenPoint(Find(path).transform.position);
        game.Tap(new Vector2(p.X, p.Y));
    }

    /// <summary>Lets every rewarded video or interstitial on screen run to its end (watched) or closes it early.</summary>
    public void FinishAds(bool watched)
    {
        foreach (var session in Bridge.Sessions.ToArray())
            Bridge.Finish(session, watched);
        game.Step();
    }

    /// <summary>Waits (at most <paramref name="seconds"/>) for the reload into the next level's menu.</summary>
    public void StepToNextLevel(float seconds = 3f) =>
        game.StepUntil(() => GameManager.Instance is { currentState: GameManager.State.Start } && Autopilot.Find("UI/MainUI") is { activeSelf: true }, (int)(60 * seconds), "the next level's menu");

    public void Dispose()
    {
        game.Dispose();
        Directory.Delete(folder, true);
    }
}
