/*
 * Passes level and custom events straight to the shared bridge, which records the call and appends
 * a JSON line.
 */
namespace Zu;

/// <summary>Statistics: custom events and level start, finish and fail.</summary>
public sealed class TjManager : ZuManager<TjManager>
{
    /// <summary>
    /// Null makes the bridge leave out the "attributes" object; an empty dictionary would write an
    /// empty one.
    /// </summary>
    public void TJCustomEvent(string eventId) => bridge.TJCustomEvent(eventId, null);

    public void TJCustomEvent(string eventId, Dictionary<string, string> attributes) => bridge.TJCustomEvent(eventId, attributes);

    public void StartLevel(string level) => bridge.startLevel(level);

    public void FinishLevel(string level, string score) => bridge.finishLevel(level, score);

    public void FailLevel(string level, string score) => bridge.failLevel(level, score);
}
