namespace NozzleRush.Engine;

/// <summary>A push button: <see cref="onClick"/> runs when a press that began on it is released over it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public SceneEvent onClick = new();

    public void OnPointerClick(PointerEventData data) => Press();

    /// <summary>Clicks the button from code (ignored while it is not interactable).</summary>
    public void Press()
    {
        if (CanAct)
            onClick.Invoke(this, nameof(onClick));
    }
}
