using System.Globalization;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Shows the smoothed frame rate in a UI text, refreshed once a second of real time.</summary>
public sealed class FpsCounter : Behaviour
{
    [SerializeField]
    private Text? _fpsText = null;

    [SerializeField]
    private float _hudRefreshRate = 1f;

    private float _timer;

    protected override void Update()
    {
        if (Time.unscaledTime <= _timer)
            return;
        if (_fpsText is not null)
            _fpsText.text = Caption(Time.smoothDeltaTime);
        _timer = Time.unscaledTime + _hudRefreshRate;
    }

    public static string Caption(float smoothDeltaTime) =>
        "FPS: " + ((int)(1f / smoothDeltaTime)).ToString(CultureInfo.InvariantCulture);
}
