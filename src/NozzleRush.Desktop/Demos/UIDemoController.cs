using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>The ui-demo's handlers, bound to its button and toggle by method name as content would bind them.</summary>
public sealed class UIDemoController : Behaviour
{
    public Text? status;
    public Image? radial;
    public Text? radialLabel;
    public int presses;

    public void OnPlay()
    {
        presses++;
        if (status is not null)
            status.text = $"Pressed {presses} × · 已按 {presses} 次";
        if (radial is not null)
        {
            radial.fillAmount = (radial.fillAmount + 0.1f) % 1.0001f;
            if (radialLabel is not null)
                radialLabel.text = $"{Mathf.RoundToInt(radial.fillAmount * 100f)}%";
        }
        Log.Info($"ui-demo: play pressed {presses}");
    }

    public void OnSound(bool on) => Log.Info($"ui-demo: sound {(on ? "on" : "off")}");
}
