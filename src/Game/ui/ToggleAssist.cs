using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>
/// A two-state option of the settings dialog: of its two images exactly one shows. A release of the
/// pointer on its row flips it, when it lands right of <see cref="LeftEdge"/> (and left of
/// <see cref="RightEdge"/>, if the row has one), measured in reference units from the row's left end.
/// </summary>
public sealed class ToggleAssist : Behaviour
{
    readonly DialogPointer _pointer = new();

    /// <summary>Logs where releases land across the row instead of flipping, for fitting the edges to a layout.</summary>
    public bool DebugLeftEdge { get; set; }

    public float LeftEdge { get; set; }
    public float RightEdge { get; set; }
    public bool HasRightEdge { get; set; }

    /// <summary>The row whose height band takes the releases; without a right edge, its width ends it.</summary>
    public UiElement Row { get; set; } = null!;

    public UiElement MyOn { get; set; } = null!;
    public UiElement MyOff { get; set; } = null!;

    /// <summary>The settings are told that <see cref="MyOn"/> changed.</summary>
    public event Action<UiElement>? Changed;

    protected override void Update()
    {
        _pointer.Read(Device.Input);
        if (!_pointer.Released || !Row.ActiveInHierarchy) return;
        var point = DialogPointer.ToReference(Row, _pointer.Position);
        var row = DialogPointer.ReferenceRect(Row);
        if (point.Y <= row.Y || point.Y >= row.Top) return;
        var x = point.X - row.X;
        if (!HasRightEdge && x >= row.Width) return;
        if (DebugLeftEdge)
        {
            Device.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1:f5}", GameObject.Name, x));
            return;
        }
        if (x <= LeftEdge || (HasRightEdge && x >= RightEdge)) return;
        var wasOn = MyOn.ActiveSelf;
        MyOn.SetActive(!wasOn);
        MyOff.SetActive(wasOn);
        Changed?.Invoke(MyOn);
    }
}
