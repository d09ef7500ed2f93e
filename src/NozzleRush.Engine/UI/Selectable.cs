namespace NozzleRush.Engine;

/// <summary>
/// Base of the controls the pointer can press: tints <see cref="targetGraphic"/> for the normal, hover, pressed and
/// disabled states. A control that is not <see cref="interactable"/> still catches the pointer but does nothing.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler
{
    [SerializeField]
    private bool interactableValue = true;

    /// <summary>The graphic to tint; the graphic on the same object when left unset.</summary>
    public Graphic? targetGraphic;

    public ColorBlock colors = new();

    public bool interactable
    {
        get => interactableValue;
        set => interactableValue = value;
    }

    public bool isPointerInside { get; private set; }

    public bool isPointerDown { get; private set; }

    /// <summary>The tint of the current state.</summary>
    public Color currentTint =>
        !interactableValue ? colors.disabledColor
        : isPointerDown && isPointerInside ? colors.pressedColor
        : isPointerInside ? colors.highlightedColor
        : colors.normalColor;

    protected override void OnEnable()
    {
        targetGraphic ??= GetComponent<Graphic>();
        if (targetGraphic is not null)
            targetGraphic.tintedBy = this;
    }

    protected override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        if (targetGraphic is not null && targetGraphic.tintedBy == this)
            targetGraphic.tintedBy = null;
    }

    public virtual void OnPointerDown(PointerEventData data) => isPointerDown = true;

    public virtual void OnPointerUp(PointerEventData data) => isPointerDown = false;

    public void OnPointerEnter(PointerEventData data) => isPointerInside = true;

    public void OnPointerExit(PointerEventData data) => isPointerInside = false;

    protected bool CanAct => interactableValue && isActiveAndEnabled;
}
