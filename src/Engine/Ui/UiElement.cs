using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>
/// A node of a canvas's interface tree. Its rectangle follows from the parent's: the anchors pick
/// points of the parent (0 to 1 across each side), the pivot is the element's own point that sits at
/// the anchor plus the anchored position, and the size is the anchors' span plus the size delta. Units
/// are canvas units with y up.
/// </summary>
public class UiElement
{
    readonly List<UiElement> _children = new();
    bool _activeSelf = true;

    public UiElement(string name = "UiElement") => Name = name;

    public string Name { get; set; }
    public UiElement? Parent { get; private set; }
    public IReadOnlyList<UiElement> Children => _children;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Whether the element takes presses (and so hides them from the table).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Children are drawn only inside this element's rectangle.</summary>
    public bool ClipChildren { get; set; }

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>The canvas whose tree holds the element, once it is in one.</summary>
    public UiCanvas? Canvas => Parent?.Canvas ?? OwnCanvas;

    internal UiCanvas? OwnCanvas { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && (Parent?.ActiveInHierarchy ?? OwnCanvas != null);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        if (!active) Canvas?.ElementHidden(this);
    }

    /// <summary>Adds a child at the end (drawn last, on top) and returns it.</summary>
    public T Add<T>(T child) where T : UiElement
    {
        child.Parent?.Remove(child);
        child.Parent = this;
        _children.Add(child);
        return child;
    }

    public void Remove(UiElement child)
    {
        if (child.Parent != this) return;
        Canvas?.ElementHidden(child);
        _children.Remove(child);
        child.Parent = null;
    }

    /// <summary>Takes the element out of its tree.</summary>
    public void Destroy() => Parent?.Remove(this);

    public UiElement? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            if (child.FindChild(name) is { } found) return found;
        }
        return null;
    }

    public IEnumerable<UiElement> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in _children)
            foreach (var element in child.SelfAndDescendants())
                yield return element;
    }

    /// <summary>The element's rectangle in canvas units.</summary>
    public UiRect Rect
    {
        get
        {
            var parent = Parent?.Rect ?? OwnCanvas?.Bounds ?? new UiRect(0, 0, 0, 0);
            var anchorLow = parent.Min + AnchorMin * parent.Size;
            var anchorHigh = parent.Min + AnchorMax * parent.Size;
            var size = anchorHigh - anchorLow + SizeDelta;
            var pivotPoint = Vector2.Lerp(anchorLow, anchorHigh, Pivot) + AnchoredPosition;
            return new UiRect(pivotPoint.X - Pivot.X * size.X, pivotPoint.Y - Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Anchors and pivot at one point of the parent; the element of the given size sits at the offset from it.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>Fills the parent, less the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-left - right, -bottom - top);
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
    }

    /// <summary>Whether presses on this element go to it rather than to what lies below.</summary>
    public virtual bool IsInteractive => false;

    /// <summary>Whether the element takes keyboard focus.</summary>
    public virtual bool IsFocusable => false;

    public bool IsFocused => Canvas?.Focused == this;

    protected internal virtual void Draw(UiDrawList list) { }

    protected internal virtual void PointerDown(Vector2 point) { }

    protected internal virtual void PointerDrag(Vector2 point) { }

    /// <summary>The press ends; inside tells whether the pointer is still over the element.</summary>
    protected internal virtual void PointerUp(Vector2 point, bool inside) { }

    protected internal virtual void FocusChanged(bool focused) { }

    /// <summary>Keys and typed text of the frame, given to the focused element.</summary>
    protected internal virtual void KeyboardInput(Input input, Clock clock) { }
}
