using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// A 3D text label in the world, drawn with the UI font in the object's local x–y plane, readable from −z.
/// One em is <see cref="characterSize"/> × <see cref="fontSize"/> / 10 world units (a font size of 0 counts as 13).
/// </summary>
public sealed class TextMesh : Behaviour
{
    public const int DefaultFontSize = 13;

    [SerializeField]
    private string textValue = "";

    [ContentRange(0, 1000)]
    public int fontSize;
    public float characterSize = 1f;

    /// <summary>Which point of the text block sits at the object's position.</summary>
    public TextAnchor anchor = TextAnchor.UpperLeft;

    public TextAlignment alignment = TextAlignment.Left;
    public float lineSpacing = 1f;
    public Color color = Color.white;

    /// <summary>Turns the label toward each camera that draws it (its position and scale stay), so it reads from anywhere.</summary>
    public bool faceCamera;

    /// <summary>A plate drawn behind the text, <see cref="backPadding"/> wider than its glyphs; clear for none.</summary>
    public Color backColor = Color.clear;

    /// <summary>How far the plate reaches past the glyphs on each side, in ems (x across, y up and down).</summary>
    public Vector2 backPadding = new(0.2f, 0.15f);

    [NonSerialized]
    private TextLayout? layout;

    [NonSerialized]
    private string? layoutText;

    [NonSerialized]
    private Vector3 layoutKey;

    [NonSerialized]
    private IFontMetrics? layoutMetrics;

    [NonSerialized]
    private int layoutVersion;

    [NonSerialized]
    private Vector2 blockOffset;

    public string text
    {
        get => textValue;
        set => textValue = value ?? "";
    }

    /// <summary>World units per em.</summary>
    public float emSize => characterSize * (fontSize <= 0 ? DefaultFontSize : fontSize) * 0.1f;

    /// <summary>
    /// The layout in ems (font size 1), and the offset that puts the anchor point at the origin; recomputed only on change.
    /// </summary>
    public TextLayout GetLayout(IFontMetrics metrics, out Vector2 offset)
    {
        layout ??= new TextLayout();
        var key = new Vector3((int)anchor, (int)alignment, lineSpacing);
        if (!ReferenceEquals(textValue, layoutText) || key != layoutKey || !ReferenceEquals(metrics, layoutMetrics) || metrics.version != layoutVersion)
        {
            layoutText = textValue;
            layoutKey = key;
            layoutMetrics = metrics;
            layoutVersion = metrics.version;
            var free = new TextSettings(1f, Vector2.Zero, TextAnchor.UpperLeft, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, lineSpacing);
            layout.Compute(textValue, free, metrics);
            var block = layout.size;
            var lineAnchor = alignment switch
            {
                TextAlignment.Center => TextAnchor.UpperCenter,
                TextAlignment.Right => TextAnchor.UpperRight,
                _ => TextAnchor.UpperLeft,
            };
            layout.Compute(textValue, free with { rectSize = block, alignment = lineAnchor }, metrics);
            var column = (int)anchor % 3;
            var row = (int)anchor / 3;
            blockOffset = new Vector2(-block.X * column * 0.5f, -block.Y * (2 - row) * 0.5f);
        }
        offset = blockOffset;
        return layout;
    }

    protected override void OnEnable() => WorldGraphics.Current.texts.Add(this);

    protected override void OnDisable() => WorldGraphics.Current.texts.Remove(this);
}
