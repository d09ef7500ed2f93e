using NozzleRush.Engine;
using NozzleRush.Services;

namespace NozzleRush;

/// <summary>Starts analytics and turns every error or exception the game logs into the design event "Exception".</summary>
public sealed class GAManager : Behaviour
{
    private static readonly RuntimeLocal<object> registered = new();

    protected override void Start()
    {
        Analytics.Instance.Initialize();
        // The play scene (and this component with it) is rebuilt every level; one receiver per run is enough,
        // or each error would be counted once per level played so far.
        if (registered.Value is not null)
            return;
        registered.Value = this;
        // Errors only: a listener of every message would make each line logged from a buffer (a wall's brick heights,
        // every frame) a string.
        Log.errorReceived += TrackExceptionEvent;
    }

    public static void TrackExceptionEvent(string str1, string str2, LogType type)
    {
        if (type is LogType.Error or LogType.Exception)
            Analytics.Instance.NewDesignEvent("Exception");
    }
}
