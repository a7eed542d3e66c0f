using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>
/// The root of an interface tree, laid out on a reference height that is scaled to the screen. It turns
/// the device's pointer and keys into presses, clicks, focus and typing for its elements, tells the
/// table when the pointer is over one of them, and lists what to draw each frame.
/// </summary>
public sealed class UiCanvas : Behaviour, IPointerOverUi
{
    UiElement? _pressed;
    UiElement? _hovered;
    bool _pressedByTouch;
    Vector2 _lastTouch;

    /// <summary>Canvas units from the bottom to the top of the screen.</summary>
    public float ReferenceHeight { get; set; } = 1080;

    /// <summary>Narrow screens shrink the canvas so that at least this many units fit across; 0 for none.</summary>
    public float MinimumWidth { get; set; }

    /// <summary>Canvases with a higher order are drawn later and take presses first.</summary>
    public int SortOrder { get; set; }

    public UiElement Root { get; private set; } = null!;

    public UiElement? Focused { get; private set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            var screen = Device.Screen;
            var scale = screen.Height / ReferenceHeight;
            if (MinimumWidth > 0) scale = Math.Min(scale, screen.Width / MinimumWidth);
            return scale > 0 ? scale : 1;
        }
    }

    /// <summary>The whole screen in canvas units.</summary>
    public UiRect Bounds => new(0, 0, Device.Screen.Width / Scale, Device.Screen.Height / Scale);

    public Vector2 ToCanvas(Vector2 screenPoint) => screenPoint / Scale;

    protected override void Awake()
    {
        Root = new UiElement("Root") { OwnCanvas = this };
        Root.Stretch();
    }

    protected override void OnEnable() => Device.AddUiHitTest(this);

    protected override void OnDisable()
    {
        Device.RemoveUiHitTest(this);
        ReleasePointer();
    }

    public bool IsPointerOver(Vector2 screenPoint) => IsRunning && TopmostAt(ToCanvas(screenPoint), e => e.RaycastTarget) != null;

    public void Focus(UiElement? element)
    {
        if (element != null && (!element.IsFocusable || element.Canvas != this || !element.ActiveInHierarchy)) return;
        if (element == Focused) return;
        var previous = Focused;
        Focused = element;
        previous?.FocusChanged(false);
        element?.FocusChanged(true);
    }

    /// <summary>Whether an element of one of the device's canvases holds the keyboard, so that keys are typing and not commands.</summary>
    public static bool IsTyping(Device device) => device.Objects.BehavioursOfType<UiCanvas>().Any(c => c.IsRunning && c.Focused != null);

    /// <summary>The canvases of the current device in drawing order.</summary>
    public static List<UiCanvas> All(Device device) =>
        device.Objects.BehavioursOfType<UiCanvas>().Where(c => c.IsRunning).OrderBy(c => c.SortOrder).ToList();

    /// <summary>Lists what the canvas shows now.</summary>
    public UiDrawList BuildDrawList()
    {
        var list = new UiDrawList(Scale, Device.Clock.Time);
        if (IsRunning) DrawTree(Root, list);
        return list;
    }

    protected override void Update()
    {
        HandlePointer();
        HandleKeys();
    }

    internal void ElementHidden(UiElement element)
    {
        foreach (var gone in element.SelfAndDescendants())
        {
            if (gone == Focused) Focus(null);
            if (gone == _pressed) ReleasePointer();
            if (gone == _hovered) SetHovered(null);
        }
    }

    void HandlePointer()
    {
        var input = Device.Input;
        var touching = input.TouchCount > 0;
        var held = touching || input.GetMouseButton(MouseButton.LEFT);
        // A lifted finger leaves no position behind, so its release happens where it was last seen.
        var point = touching ? ToCanvas(input.GetTouch(0).Position) : _pressedByTouch ? _lastTouch : ToCanvas(input.MousePosition);
        if (touching) _lastTouch = point;
        var began = touching ? input.GetTouch(0).Phase == TouchPhase.Began : input.GetMouseButtonDown(MouseButton.LEFT);

        SetHovered(touching ? null : TopmostAt(point, e => e.IsInteractive));
        if (began)
        {
            ReleasePointer();
            var target = TopmostAt(point, e => e.IsInteractive || e.RaycastTarget);
            if (target is { IsInteractive: false }) target = null;
            Focus(target is { IsFocusable: true } ? target : null);
            if (target != null)
            {
                _pressed = target;
                _pressedByTouch = touching;
                target.IsPressed = true;
                target.PointerDown(point);
            }
        }
        else if (_pressed != null && held)
            _pressed.PointerDrag(point);
        else if (_pressed != null)
        {
            var pressed = _pressed;
            ReleasePointer();
            pressed.PointerUp(point, pressed.ActiveInHierarchy && pressed.Rect.Contains(point));
        }
    }

    void HandleKeys()
    {
        var input = Device.Input;
        if (input.GetKeyDown(Key.Tab))
        {
            var backwards = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            MoveFocus(backwards ? -1 : 1);
            return;
        }
        Focused?.KeyboardInput(input, Device.Clock);
    }

    /// <summary>Gives the focus to the next (or previous) focusable element in tree order, wrapping round.</summary>
    public void MoveFocus(int direction)
    {
        var focusable = Root.SelfAndDescendants().Where(e => e.IsFocusable && e.ActiveInHierarchy).ToList();
        if (focusable.Count == 0) return;
        var index = Focused == null ? -1 : focusable.IndexOf(Focused);
        if (index < 0) index = direction > 0 ? -1 : 0;
        Focus(focusable[((index + direction) % focusable.Count + focusable.Count) % focusable.Count]);
    }

    void ReleasePointer()
    {
        if (_pressed != null) _pressed.IsPressed = false;
        _pressed = null;
        _pressedByTouch = false;
    }

    void SetHovered(UiElement? element)
    {
        if (_hovered == element) return;
        if (_hovered != null) _hovered.IsHovered = false;
        _hovered = element;
        if (element != null) element.IsHovered = true;
    }

    /// <summary>The last-drawn active element under the point that matches, inside its ancestors' clips.</summary>
    UiElement? TopmostAt(Vector2 point, Func<UiElement, bool> match) => TopmostAt(Root, point, match);

    static UiElement? TopmostAt(UiElement element, Vector2 point, Func<UiElement, bool> match)
    {
        if (!element.ActiveSelf) return null;
        var rect = element.Rect;
        if (element.ClipChildren && !rect.Contains(point)) return null;
        for (var i = element.Children.Count - 1; i >= 0; i--)
            if (TopmostAt(element.Children[i], point, match) is { } hit)
                return hit;
        return match(element) && rect.Contains(point) ? element : null;
    }

    static void DrawTree(UiElement element, UiDrawList list)
    {
        if (!element.ActiveSelf) return;
        element.Draw(list);
        if (element.Children.Count == 0) return;
        if (element.ClipChildren) list.PushClip(element.Rect);
        foreach (var child in element.Children.ToArray())
            DrawTree(child, list);
        if (element.ClipChildren) list.PopClip();
    }
}
