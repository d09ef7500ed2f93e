using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// The canvases of one running game and its event system. Right after the input snapshot (before Start and Update)
/// it finds the topmost raycast target under the pointer and sends it hover, press, release and click; whatever lies
/// beneath that target gets nothing, so a panel blocks the buttons behind it.
/// </summary>
public sealed class UISystem
{
    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = [];
    private Canvas[] ordered = new Canvas[8];
    private readonly PointerEventData data = new();
    private Component? hovered;
    private Component? pressed;
    private Component? pressedClick;
    private bool pointerHeld;
    private int serial;

    private UISystem(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.AddPhaseHandler(FramePhase.AfterInput, ProcessPointer);
    }

    /// <summary>The UI system of the game running on this thread.</summary>
    /// <summary>A button or switch was clicked (after its own handler ran): the game's click sound listens here.</summary>
    public event Action<Selectable>? clicked;

    public static UISystem Current => Runtime.Require().GetService(static r => new UISystem(r));

    /// <summary>The system of <paramref name="runtime"/> (for hosts, which call from outside a frame).</summary>
    public static UISystem Of(Runtime runtime) => runtime.GetService(static r => new UISystem(r));

    /// <summary>Glyph widths and line metrics for text layout; the window host installs its loaded fonts' metrics.</summary>
    public IFontMetrics fontMetrics { get; set; } = FallbackFontMetrics.Instance;

    /// <summary>True while the pointer is over a raycast target of an enabled canvas (as of this frame's input).</summary>
    public bool pointerOverUI { get; private set; }

    /// <summary>The object whose graphic is under the pointer, if any.</summary>
    public GameObject? hoveredObject { get; private set; }

    internal void Register(Canvas canvas)
    {
        canvas.enableSerial = ++serial;
        if (!canvases.Contains(canvas))
            canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>
    /// The enabled root canvases in drawing order (ascending sorting order, then the order they were switched on).
    /// The span is valid until the next call.
    /// </summary>
    public ReadOnlySpan<Canvas> OrderedCanvases()
    {
        if (ordered.Length < canvases.Count)
            ordered = new Canvas[canvases.Count * 2];
        var n = 0;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || !UILayout.IsRootCanvas(c))
                continue;
            // Insertion sort: a handful of canvases, and no comparer allocation.
            var j = n++;
            while (j > 0 && Before(c, ordered[j - 1]))
            {
                ordered[j] = ordered[j - 1];
                j--;
            }
            ordered[j] = c;
        }
        return ordered.AsSpan(0, n);
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.enableSerial < b.enableSerial;

    /// <summary>The topmost enabled raycast target under a screen point (pixels, bottom-left origin), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var list = OrderedCanvases();
        var w = runtime.app.screenWidth;
        var h = runtime.app.screenHeight;
        for (var i = list.Length - 1; i >= 0; i--)
        {
            var layout = UILayout.ForCanvas(list[i], w, h);
            var hit = RaycastNode(list[i].gameObject, layout, screenPoint, true);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    // Later siblings and children draw over earlier ones, so search them first.
    private static Graphic? RaycastNode(GameObject go, in RectLayout parent, Vector2 point, bool canvasRoot)
    {
        if (!go.activeInHierarchy)
            return null;
        var layout = parent;
        if (!canvasRoot && go.GetComponent<RectTransform>() is { } rt)
            layout = UILayout.Child(parent, rt);
        var kids = go.transform.children;
        for (var i = kids.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(kids[i].gameObject, layout, point, false);
            if (hit is not null)
                return hit;
        }
        var comps = go.components;
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic g && g.raycastTarget && g.isActiveAndEnabled && !g.IsDestroyed && layout.screenRect.Contains(point))
                return g;
        }
        return null;
    }

    private void ProcessPointer()
    {
        var input = runtime.input;
        Vector2 position;
        var began = false;
        var ended = false;
        if (input.touchCount > 0)
        {
            var t = input.GetTouch(0);
            position = t.position;
            began = t.phase == TouchPhase.Began;
            ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
        }
        else
        {
            position = input.mousePosition;
            ended = pointerHeld; // the touch vanished without an end phase
        }

        var hit = input.mousePresent || input.touchCount > 0 ? Raycast(position) : null;
        hoveredObject = hit?.gameObject;
        pointerOverUI = hit is not null;
        data.position = position;
        data.hitObject = hoveredObject;

        var enter = FindUp<IPointerEnterHandler>(hoveredObject);
        if (!ReferenceEquals(enter, hovered))
        {
            if (hovered is IPointerEnterHandler old && EngineObject.IsAlive(hovered))
                Guard(old, static (h, d) => h.OnPointerExit(d));
            hovered = enter;
            if (enter is IPointerEnterHandler now)
                Guard(now, static (h, d) => h.OnPointerEnter(d));
        }

        if (began)
        {
            pointerHeld = true;
            data.pressPosition = position;
            pressed = FindUp<IPointerDownHandler>(hoveredObject);
            pressedClick = FindUp<IPointerClickHandler>(hoveredObject);
            data.pressObject = (pressed ?? pressedClick)?.gameObject;
            if (pressed is IPointerDownHandler down)
                Guard(down, static (h, d) => h.OnPointerDown(d));
        }

        if (ended && pointerHeld)
        {
            pointerHeld = false;
            if (pressed is IPointerUpHandler up && EngineObject.IsAlive(pressed))
                Guard(up, static (h, d) => h.OnPointerUp(d));
            if (pressedClick is IPointerClickHandler click && EngineObject.IsAlive(pressedClick)
                && ReferenceEquals(FindUp<IPointerClickHandler>(hoveredObject), pressedClick))
            {
                Guard(click, static (h, d) => h.OnPointerClick(d));
                if (click is Selectable { interactable: true } selectable)
                    clicked?.Invoke(selectable);
            }
            pressed = null;
            pressedClick = null;
            data.pressObject = null;
        }
    }

    private void Guard<T>(T handler, Action<T, PointerEventData> call)
    {
        try
        {
            call(handler, data);
        }
        catch (Exception ex)
        {
            runtime.log.Exception(ex);
        }
    }

    /// <summary>The first enabled component implementing <typeparamref name="T"/> on the object or its parents, up to its canvas.</summary>
    private static Component? FindUp<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && !comps[i].IsDestroyed && (comps[i] is not Behaviour b || b.isActiveAndEnabled))
                    return comps[i];
            }
            if (t.gameObject.GetComponent<Canvas>() is { } c && UILayout.IsRootCanvas(c))
                break;
        }
        return null;
    }
}
