using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>A bare exit confirmation for scenes that bind its two buttons themselves.</summary>
public sealed class ExitPanel : Behaviour
{
    public void SureClick() => Application.Quit();

    public void CancleClick() => gameObject.SetActive(false);
}
