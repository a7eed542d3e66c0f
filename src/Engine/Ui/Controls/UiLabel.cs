using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>Rich text laid out in the element's rectangle; a click on a link raises <see cref="LinkClicked"/>.</summary>
public sealed class UiLabel : UiElement
{
    TextLayout? _layout;
    TextLayoutSettings? _layoutSettings;
    string _layoutText = "";

    public UiLabel(string name = "Label") : base(name) { }

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 36;
    public Vector4 Colour { get; set; } = UiColours.White;
    public bool Bold { get; set; }
    public HorizontalAlignment Horizontal { get; set; } = HorizontalAlignment.Left;
    public VerticalAlignment Vertical { get; set; } = VerticalAlignment.Middle;
    public bool WordWrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    public float LineSpacing { get; set; } = 1;

    /// <summary>Opacity applied on top of every colour of the text.</summary>
    public float Alpha { get; set; } = 1;

    public event Action<string>? LinkClicked;

    public override bool IsInteractive => LinkClicked != null;

    /// <summary>The text laid out for the element's current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var settings = new TextLayoutSettings
            {
                Box = Rect, FontSize = FontSize, Colour = Colour, Bold = Bold, Horizontal = Horizontal, Vertical = Vertical,
                WordWrap = WordWrap, RichText = RichText, LineSpacing = LineSpacing,
            };
            if (_layout == null || _layoutText != Text || _layoutSettings != settings)
            {
                _layout = RichTextLayout.Layout(Text, settings);
                _layoutText = Text;
                _layoutSettings = settings;
            }
            return _layout;
        }
    }

    /// <summary>The rectangle the text takes, in canvas units.</summary>
    public UiRect RenderedBounds => Layout.Bounds;

    /// <summary>The link under a point in canvas units, or none.</summary>
    public string? FindLink(Vector2 point) => Layout.FindLink(point);

    protected internal override void Draw(UiDrawList list) => list.Text(Layout, Alpha);

    protected internal override void PointerUp(Vector2 point, bool inside)
    {
        if (inside && FindLink(point) is { } link) LinkClicked?.Invoke(link);
    }
}
