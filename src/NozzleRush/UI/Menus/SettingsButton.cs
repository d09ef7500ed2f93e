using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>A switch button that writes its option as a check-box caption ("[X] name" / "[ ] name") on its own 3D text.</summary>
public sealed class SettingsButton : SimpleButton
{
    public string Label = "";

    private TextMesh? text;
    private string? shownLabel;
    private bool shownSelected;

    // Takes the place of the base button's start step.
    protected override void Start() => text = GetComponent<TextMesh>();

    protected override void Update()
    {
        if (text is null || (shownLabel == Label && shownSelected == isSelected))
            return;
        // Rebuilt only on change, so a steady menu makes no strings.
        text.text = (isSelected ? "[X] " : "[ ] ") + Label;
        shownLabel = Label;
        shownSelected = isSelected;
    }
}
