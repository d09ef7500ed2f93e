/*
 * Checks that errors and exceptions logged after a scene reload each give one analytics event, in
 * memory and in analytics.jsonl.
 */
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;
using NozzleRush.Services;

namespace NozzleRush.Tests.Services;

public sealed class AnalyticsTests
{
    [Fact]
    public void Errors_and_exceptions_become_one_exception_event_each_across_scene_reloads()
    {
        using var game = new GameHarness();
        game.LoadScene("Main", () => new GameObject("ga").AddComponent<GAManager>());
        game.Step();
        SceneManager.LoadScene("Main"); // a second GAManager starts
        game.Step(2);
        Assert.True(Analytics.Instance.initialized);

        // If the first manager's listener also stayed active after the reload, these entries would
        // be counted twice.
        Log.Error("broken");
        Log.Exception(new InvalidOperationException("bad"));
        Log.Warning("warned");
        Log.Info("said");
        Log.Assert(false, "asserted");

        // One event comes from the error and one from the exception; the other three entries add
        // none.
        Assert.Equal(2, Analytics.Instance.Events.Count(e => e is { kind: "design", name: "Exception" }));
        var lines = JsonLinesFile.Read(Path.Combine(Application.persistentDataPath, "analytics.jsonl"));
        Assert.Equal(2, lines.Count(l => l.GetProperty("name").GetString() == "Exception"));
    }
}
