using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>
/// A slider of the settings dialog, drawn as a knob on a line. A press in its band of heights grabs
/// it wherever the press lands across, so a thumb need not hit the knob; the knob follows until the
/// release, which snaps it to a whole value and tells the settings. Lengths are in the dialog's
/// reference space (see <see cref="DialogPointer.ToReference"/>).
/// </summary>
public sealed class SliderControl : Behaviour
{
    readonly DialogPointer _pointer = new();
    bool _isDragged;
    int _sliderValue;

    /// <summary>The band of heights, from the screen's centre, in which a press grabs the slider.</summary>
    public float Top { get; set; }
    public float Bottom { get; set; }

    /// <summary>The knob's range across.</summary>
    public float LeftEnd { get; set; }
    public float RightEnd { get; set; }

    /// <summary>The filled line: its full width, and where its centre lies at ratio 0.25.</summary>
    public float LineWidth { get; set; }
    public float LineOffset { get; set; }

    public UiElement Slider { get; set; } = null!;
    public UiElement Line { get; set; } = null!;
    public int MaxValue { get; set; } = 1;
    public int MinAllowedValue { get; set; }

    /// <summary>Played at the loudness of the value on release, so a volume slider sounds as loud as it is set.</summary>
    public string? UncertainClip { get; set; }

    /// <summary>The settings are told that this control changed.</summary>
    public event Action<SliderControl>? Changed;

    public bool IsDragged => _isDragged;

    public int SliderValue
    {
        get => _sliderValue;
        set
        {
            _sliderValue = value;
            SliderRatio = MaxValue > 0 ? (float)value / MaxValue : 0;
        }
    }

    /// <summary>Places the knob and the line at a ratio of the range, 0 to 1.</summary>
    public float SliderRatio
    {
        set
        {
            Slider.AnchoredPosition = Slider.AnchoredPosition with { X = LeftEnd + (RightEnd - LeftEnd) * value };
            Line.SizeDelta = Line.SizeDelta with { X = LineWidth * value };
            Line.AnchoredPosition = Line.AnchoredPosition with { X = (0.5f * value - 0.25f) * LineWidth + LineOffset };
        }
    }

    protected override void Update()
    {
        _pointer.Read(Device.Input);
        if (!Slider.ActiveInHierarchy)
        {
            _isDragged = false;
            return;
        }
        var point = DialogPointer.ToReference(Slider, _pointer.Position);
        if (_pointer.Began && point.Y > Bottom && point.Y < Top) _isDragged = true;
        if (!_isDragged) return;
        var span = RightEnd - LeftEnd;
        var ratio = span != 0 ? Math.Clamp((point.X - LeftEnd) / span, 0, 1) : 0;
        if (!_pointer.Released)
        {
            SliderRatio = ratio;
            return;
        }
        SliderValue = Math.Clamp((int)MathF.Round(ratio * MaxValue, MidpointRounding.AwayFromZero), MinAllowedValue, MaxValue);
        if (UncertainClip != null) Device.Audio.Play(UncertainClip, _sliderValue * 0.01f);
        _isDragged = false;
        Changed?.Invoke(this);
    }
}
