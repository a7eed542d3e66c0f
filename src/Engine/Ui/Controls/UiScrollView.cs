using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>
/// A clipped window onto a taller content element that hangs from its top edge. A drag moves the content
/// up and down; a press released where it began is a tap, raised with the point for the content to read
/// (a link under it, say). The owner scrolls with the wheel through <see cref="ScrollBy"/>.
/// </summary>
public sealed class UiScrollView : UiElement
{
    /// <summary>How far the pointer may move and still make a tap, in canvas units.</summary>
    public const float TAP_DISTANCE = 12;

    UiElement? _content;
    Vector2 _pressPoint;
    float _pressOffset;
    bool _dragging;

    public UiScrollView(string name = "ScrollView") : base(name)
    {
        ClipChildren = true;
        RaycastTarget = true;
    }

    /// <summary>The element shown in the window; it is made to hang from the window's top and span its width.</summary>
    public UiElement? Content
    {
        get => _content;
        set
        {
            _content = value;
            if (value == null) return;
            if (value.Parent != this) Add(value);
            value.AnchorMin = new Vector2(0, 1);
            value.AnchorMax = new Vector2(1, 1);
            value.Pivot = new Vector2(0.5f, 1);
            value.SizeDelta = new Vector2(0, value.SizeDelta.Y);
            ScrollTo(0);
        }
    }

    /// <summary>How far the content is scrolled up, in canvas units: 0 shows its top.</summary>
    public float ScrollOffset { get; private set; }

    /// <summary>The content's height: a label's laid-out text, else its own rectangle.</summary>
    public float ContentHeight => _content is UiLabel label ? label.Layout.Height : _content?.Rect.Height ?? 0;

    public float MaxScroll => MathF.Max(0, ContentHeight - Rect.Height);

    public event Action<Vector2>? Tapped;

    public override bool IsInteractive => true;

    public void ScrollTo(float offset)
    {
        ScrollOffset = Math.Clamp(offset, 0, MaxScroll);
        if (_content == null) return;
        _content.AnchoredPosition = new Vector2(0, ScrollOffset);
        _content.SizeDelta = new Vector2(_content.SizeDelta.X, MathF.Max(ContentHeight, Rect.Height));
    }

    public void ScrollBy(float amount) => ScrollTo(ScrollOffset + amount);

    protected internal override void PointerDown(Vector2 point)
    {
        _pressPoint = point;
        _pressOffset = ScrollOffset;
        _dragging = false;
    }

    protected internal override void PointerDrag(Vector2 point)
    {
        if (Vector2.Distance(point, _pressPoint) > TAP_DISTANCE) _dragging = true;
        if (_dragging) ScrollTo(_pressOffset + point.Y - _pressPoint.Y);
    }

    protected internal override void PointerUp(Vector2 point, bool inside)
    {
        if (!_dragging && inside) Tapped?.Invoke(point);
        _dragging = false;
    }
}
