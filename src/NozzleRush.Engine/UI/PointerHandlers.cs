namespace NozzleRush.Engine;

// The event system finds these on the hit object or its parents (the first one up the tree that has the interface).

/// <summary>Receives the press that begins on it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}

/// <summary>Receives the release of a press that began on it, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}

/// <summary>Receives a press released over the same object it began on.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}

/// <summary>Told when the pointer comes over it and when it leaves.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData data);

    void OnPointerExit(PointerEventData data);
}
