using System.Globalization;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Shows the smoothed frame rate in a UI text, refreshed once a second of real time.</summary>
public sealed class FpsCounter : Behaviour
{
    // Captions of the rates seen so far, each made once: a refresh in play builds no new string.
    private const int CachedRates = 1000;

    [SerializeField]
    private Text? _fpsText = null;

    [SerializeField]
    private float _hudRefreshRate = 1f;

    private float _timer;
    private readonly string?[] captions = new string?[CachedRates];

    protected override void Update()
    {
        if (Time.unscaledTime <= _timer)
            return;
        if (_fpsText is not null)
            _fpsText.text = CachedCaption(Time.smoothDeltaTime);
        _timer = Time.unscaledTime + _hudRefreshRate;
    }

    private string CachedCaption(float smoothDeltaTime)
    {
        var rate = Rate(smoothDeltaTime);
        if (rate < 0 || rate >= CachedRates)
            return Caption(smoothDeltaTime);
        return captions[rate] ??= Caption(smoothDeltaTime);
    }

    private static int Rate(float smoothDeltaTime) => (int)(1f / smoothDeltaTime);

    public static string Caption(float smoothDeltaTime) =>
        "FPS: " + Rate(smoothDeltaTime).ToString(CultureInfo.InvariantCulture);
}
