namespace NozzleRush.Engine;

/// <summary>The virtual buttons and axes (content/input.yaml), handed to the input snapshot at start-up.</summary>
public sealed class InputSettings : Asset
{
    public List<InputAxis> axes = [];
}
