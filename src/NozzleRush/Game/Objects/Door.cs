using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>A two-winged door that swings open when its lock is first pulled loose.</summary>
public sealed class Door : Behaviour
{
    public TweenAnimation? doorRight;
    public TweenAnimation? doorLeft;
    public Suckable? lockObject;
    public GameObject? arrowDoor;

    protected override void Start()
    {
        if (lockObject is not null)
            lockObject.OnSuckEvent += Open;
    }

    protected override void OnDestroy()
    {
        if (lockObject is not null)
            lockObject.OnSuckEvent -= Open;
    }

    public void Open()
    {
        doorRight?.Play();
        doorLeft?.Play();
        arrowDoor?.SetActive(false);
    }
}
