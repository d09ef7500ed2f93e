namespace NozzleRush.Engine;

/// <summary>
/// Marks where on its screen the content error panel may lie without covering a caption or a button: the panel's
/// top goes to this rect's top edge. Of the rooms switched on, the last one switched on holds, so a screen opened
/// over another brings its own room; without any the panel sits at the window's top.
/// </summary>
public sealed class ErrorPanelRoom : Behaviour
{
    private static readonly RuntimeLocal<List<ErrorPanelRoom>> open = new();

    /// <summary>The room the panel goes to now, if any.</summary>
    public static RectTransform? Current
    {
        get
        {
            var rooms = open.Value;
            if (rooms is null)
                return null;
            for (var i = rooms.Count - 1; i >= 0; i--)
                if (IsAlive(rooms[i]) && rooms[i].isActiveAndEnabled && rooms[i].GetComponent<RectTransform>() is { } rect)
                    return rect;
            return null;
        }
    }

    protected override void OnEnable()
    {
        var rooms = open.Value ??= [];
        rooms.Remove(this);
        rooms.Add(this);
    }

    protected override void OnDisable() => open.Value?.Remove(this);

    protected override void OnDestroy() => open.Value?.Remove(this);
}
