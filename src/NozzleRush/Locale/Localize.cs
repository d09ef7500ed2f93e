using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Localises the text label on its own object once, when it starts: "{id}" in <see cref="text"/> becomes the table's text.</summary>
public sealed class Localize : Behaviour
{
    public string text = "";
    public bool upperCase = true;

    /// <summary>A template shown outside the game too (a demo scene) keeps its own caption there, quietly.</summary>
    public bool optional;

    private bool applied;

    protected override void Start() => Apply();

    /// <summary>
    /// Localises the label now instead of when it starts (once either way): for a label whose object is first switched
    /// on in play (the shooting hint), so that its text is made with the level.
    /// </summary>
    public void Apply()
    {
        if (applied)
            return;
        // A demo scene's game manager has a locale manager but no text table: its ids would read as empty text.
        if (GameManager.Instance is not { localeManager: { } locale } || (optional && !locale.IsLoaded))
        {
            if (!optional)
                Log.Error("[Localize] NO LOCALEMANAGER FOUND");
            return;
        }
        applied = true;
        if (text.Length == 0)
            return;
        // The 3D label first; a UI label on the same object is localised the same way.
        if (GetComponent<TextMesh>() is { } mesh)
            mesh.text = locale.fixText(text, upperCase);
        else if (GetComponent<Text>() is { } label)
            label.text = locale.fixText(text, upperCase);
    }
}
