namespace NozzleRush.Engine;

/// <summary>What text does at the right edge of its rect.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Breaks lines at spaces and between Chinese characters (mid-word only when a word is too long).</summary>
    Wrap,

    Overflow,
}

/// <summary>What text does below the bottom edge of its rect.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit are dropped (the first line always shows).</summary>
    Truncate,

    Overflow,
}
