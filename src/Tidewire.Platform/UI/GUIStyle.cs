namespace Tidewire.Platform.UI;

/// <summary>How an immediate-mode control looks: text size, colours, alignment, wrapping.</summary>
public sealed class GUIStyle
{
    public GUIStyle()
    {
    }

    public GUIStyle(GUIStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        FontSize = other.FontSize;
        TextColor = other.TextColor;
        Background = other.Background;
        HoverBackground = other.HoverBackground;
        PressedBackground = other.PressedBackground;
        Alignment = other.Alignment;
        WordWrap = other.WordWrap;
        Padding = other.Padding;
    }

    public int FontSize { get; set; } = 16;
    public Color TextColor { get; set; } = Color.White;

    /// <summary>Colour of the box behind the text; transparent draws none.</summary>
    public Color Background { get; set; } = Color.Clear;

    public Color HoverBackground { get; set; } = Color.Clear;
    public Color PressedBackground { get; set; } = Color.Clear;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool WordWrap { get; set; } = true;

    /// <summary>Space between the rect's edges and the text, in pixels.</summary>
    public int Padding { get; set; } = 2;
}

/// <summary>The styles immediate-mode controls use when none is given.</summary>
public sealed class GUISkin
{
    public GUIStyle Label { get; set; } = new();

    public GUIStyle Button { get; set; } = new()
    {
        Background = new Color(0.3f, 0.3f, 0.3f, 0.9f),
        HoverBackground = new Color(0.4f, 0.4f, 0.4f, 0.9f),
        PressedBackground = new Color(0.2f, 0.2f, 0.2f, 0.9f),
        Alignment = TextAnchor.MiddleCenter,
        WordWrap = false,
        Padding = 4,
    };

    public GUIStyle Box { get; set; } = new()
    {
        Background = new Color(0f, 0f, 0f, 0.5f),
        Alignment = TextAnchor.UpperCenter,
        Padding = 4,
    };
}
