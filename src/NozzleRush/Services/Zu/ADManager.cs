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

    protected override void Init() => bridge.videoCallBack = VideoCallBack;

    protected override void Update() => bridge.Tick(Time.unscaledDeltaTime);

    public bool IsAdReady(string position) => bridge.isAdReady(position);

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
        bridge.closeAd(position);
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
