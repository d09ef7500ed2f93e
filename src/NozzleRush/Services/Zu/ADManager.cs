using System.Collections;
using NozzleRush.Engine;

namespace Zu;

/// <summary>
/// Advertisements by position name. A full-screen ad's result comes back later through <see cref="VideoCallBack"/>,
/// which hands it to the callback kept for that position.
/// </summary>
public sealed class ADManager : ZuManager<ADManager>
{
    private readonly Dictionary<string, Action<ADResult, string[]>> callbacks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> audioPausedBefore = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Coroutine> waits = new(StringComparer.Ordinal);

    /// <summary>How often a native ad that waits for readiness asks again (unscaled seconds).</summary>
    public const float ReadyPollSeconds = 1f;

    protected override void Init()
    {
        bridge.videoCallBack = VideoCallBack;
        // On the desktop the ads themselves are ours to draw.
        NozzleRush.AdOverlay.Ensure();
    }

    protected override void Update() => bridge.Tick(Time.unscaledDeltaTime);

    public bool IsAdReady(string position) => bridge.isAdReady(position);

    /// <summary>True while an interstitial or rewarded video covers the game.</summary>
    public bool IsFullScreenAdShowing => bridge.Sessions.Count > 0;

    public bool IsAdBeOpenInLevel(string position, int level) => bridge.isAdBeOpenInLevel(position, level);

    /// <summary>Opens an ad; without a ready ad the callback hears NotReady at once.</summary>
    public void OpenAd(string position, Action<ADResult, string[]>? callback = null)
    {
        Log.Info("ADManger OpenAd : " + position);
        if (!IsAdReady(position))
        {
            callback?.Invoke(ADResult.NotReady, []);
            return;
        }
        if (callback is not null)
        {
            // The game falls silent while the video plays; its own pause state comes back with the result.
            if (!callbacks.ContainsKey(position))
                audioPausedBefore[position] = AudioListener.pause;
            AudioListener.pause = true;
            callbacks[position] = callbacks.TryGetValue(position, out var kept) ? kept + callback : callback;
        }
        bridge.openAd(position);
    }

    public void CloseAd(string position)
    {
        Log.Info("ADManger CloseAd : " + position);
        if (waits.Remove(position, out var wait))
            StopCoroutine(wait);
        bridge.closeAd(position);
    }

    /// <summary>A native ad over <paramref name="area"/>: whole pixels, x from the left and y from the top of the screen.</summary>
    public void OpenYsAd(RectTransform? area, string position)
    {
        var r = area is not null && IsAlive(area) ? area.screenRect : default;
        bridge.openYsAd(position, (int)r.width, (int)r.height, (int)r.x, (int)(Screen.height - r.yMax), 1);
    }

    /// <summary>Opens the native ad once the position is ready, asking at once and then every second.</summary>
    public void OpenYsAdWhenReady(RectTransform? area, string position)
    {
        if (waits.ContainsKey(position))
        {
            Log.Warning("Don't open same positionName repeated!");
            return;
        }
        var routine = StartCoroutine(WaitUntilReady(area, position));
        if (!routine.isDone)
            waits[position] = routine;
    }

    private IEnumerator WaitUntilReady(RectTransform? area, string position)
    {
        while (!IsAdReady(position))
            yield return new WaitForSecondsRealtime(ReadyPollSeconds);
        waits.Remove(position);
        OpenYsAd(area, position);
    }

    /// <summary>The bridge's report of a finished ad: "positionName#result#ecpm#sid#agentName#openType".</summary>
    public void VideoCallBack(string message)
    {
        var fields = (message ?? "").Split('#');
        var position = fields[0];
        if (fields.Length < 2)
        {
            Log.Warning($"ADManager: ad callback \"{message}\" has no result field; treated as failed");
        }
        var result = fields.Length > 1 && string.Equals(fields[1], "true", StringComparison.OrdinalIgnoreCase) ? ADResult.Success : ADResult.Failed;
        if (!callbacks.Remove(position, out var callback))
            return;
        if (audioPausedBefore.Remove(position, out var wasPaused))
            AudioListener.pause = wasPaused;
        try
        {
            callback(result, fields);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
