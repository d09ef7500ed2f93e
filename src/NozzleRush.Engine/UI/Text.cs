using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// A text label on a canvas, in the UI font (Latin and Chinese). Sizes are in canvas units. The layout is cached
/// until the text, a setting, the rect size or the font metrics change, so an unchanged label costs no layout work.
/// </summary>
public sealed class Text : Graphic
{
    [SerializeField]
    private string textValue = "";

    [ContentRange(1, 1000)]
    public int fontSize = 40;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;

    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing = 1f;

    /// <summary>Picks the largest size between the two limits that fits the rect.</summary>
    public bool resizeTextForBestFit;

    [ContentRange(1, 1000)]
    public int resizeTextMinSize = 10;
    [ContentRange(1, 1000)]
    public int resizeTextMaxSize = 40;

    [NonSerialized]
    private TextLayout? layout;

    [NonSerialized]
    private string? layoutText;

    [NonSerialized]
    private TextSettings layoutSettings;

    [NonSerialized]
    private IFontMetrics? layoutMetrics;

    [NonSerialized]
    private int layoutVersion;

    /// <summary>Bumped when the text changes; renderers key their cached forms of the string on it.</summary>
    public int textVersion { get; private set; }

    public string text
    {
        get => textValue;
        set
        {
            value ??= "";
            if (string.Equals(value, textValue, StringComparison.Ordinal))
                return;
            textValue = value;
            textVersion++;
        }
    }

    public TextSettings SettingsFor(Vector2 rectSize) => new(
        fontSize, rectSize, alignment, horizontalOverflow, verticalOverflow, lineSpacing,
        resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize);

    /// <summary>The glyph layout for a rect of <paramref name="rectSize"/> canvas units, recomputed only when something changed.</summary>
    public TextLayout GetLayout(Vector2 rectSize, IFontMetrics metrics)
    {
        layout ??= new TextLayout();
        var settings = SettingsFor(rectSize);
        if (!ReferenceEquals(layoutText, textValue) || settings != layoutSettings || !ReferenceEquals(metrics, layoutMetrics) || metrics.version != layoutVersion)
        {
            layoutText = textValue;
            layoutSettings = settings;
            layoutMetrics = metrics;
            layoutVersion = metrics.version;
            layout.Compute(textValue, settings, metrics);
        }
        return layout;
    }

    /// <summary>The layout in this label's rect with the current UI font.</summary>
    public TextLayout GetLayout() => GetLayout(rectTransform.rect.size, UISystem.Current.fontMetrics);

    /// <summary>Width of the text on one line at <see cref="fontSize"/>, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            var probe = new TextLayout();
            probe.Compute(textValue, new TextSettings(fontSize, new Vector2(float.PositiveInfinity, float.PositiveInfinity), horizontalOverflow: HorizontalWrapMode.Overflow, verticalOverflow: VerticalWrapMode.Overflow, lineSpacing: lineSpacing), UISystem.Current.fontMetrics);
            return probe.size.X;
        }
    }
}
