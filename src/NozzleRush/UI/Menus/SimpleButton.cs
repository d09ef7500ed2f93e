using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// A scene object with a 2D collider that the scene controller hit-tests at the start of a touch: a push button, or
/// an on/off switch with a "selected" look.
/// </summary>
public class SimpleButton : Behaviour
{
    public SceneEvent onMouseDown = new();
    public bool selectable;
    public bool isSelected;
    public GameObject? selectedState;

    protected override void Start()
    {
        if (selectable && selectedState is not null)
            selectedState.SetActive(isSelected);
    }

    public virtual void OnTouch()
    {
        Sfx.Play(SoundCue.UIClick, 1f, 0.6f);
        if (selectable)
            isSelected = !isSelected;
        selectedState?.SetActive(isSelected);
        onMouseDown.Invoke(this, nameof(onMouseDown));
    }

    public void UpdateState() => selectedState?.SetActive(isSelected);
}
