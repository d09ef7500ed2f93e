namespace NozzleRush.Engine;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>, shows <see cref="graphic"/> while on and raises onValueChanged.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField]
    private bool isOnValue = true;

    /// <summary>The check mark: enabled exactly while the toggle is on.</summary>
    public Graphic? graphic;

    public SceneEvent<bool> onValueChanged = new();

    /// <summary>Setting a new value raises <see cref="onValueChanged"/>.</summary>
    public bool isOn
    {
        get => isOnValue;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOnValue == value)
            return;
        isOnValue = value;
        ShowGraphic();
        if (notify)
            onValueChanged.Invoke(value, this, nameof(onValueChanged));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    private void ShowGraphic()
    {
        if (graphic is not null && IsAlive(graphic))
            graphic.enabled = isOnValue;
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (CanAct)
            isOn = !isOn;
    }
}
