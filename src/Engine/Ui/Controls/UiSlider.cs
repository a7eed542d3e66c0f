/*
 * Maps a horizontal position to a number between two ends and back. Presses and drags both go
 * through SetFromPoint, which hands the Value setter a number read off Track; the setter limits it
 * and raises ValueChanged. Draw goes the other way through NormalizedValue, on the same Track, so
 * the handle follows the pointer.
 */
using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>A horizontal slider from <see cref="Minimum"/> to <see cref="Maximum"/>; pressing or dragging sets its value.</summary>
public sealed class UiSlider : UiElement
{
    float _value;

    public UiSlider(string name = "Slider") : base(name) => RaycastTarget = true;

    public float Minimum { get; set; }
    public float Maximum { get; set; } = 1;

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public float Value
    {
        get => _value;
        set
        {
            // The ends may be given in either order, but Math.Clamp throws when its lower bound
            // exceeds the upper. NaN would pass through the clamp, so it becomes the lower end.
            var low = Math.Min(Minimum, Maximum);
            var high = Math.Max(Minimum, Maximum);
            var clamped = float.IsNaN(value) ? low : Math.Clamp(value, low, high);
            if (WholeNumbers) clamped = MathF.Round(clamped);
            // An unchanged result raises no event, so a drag within one whole-number step stays
            // quiet.
            if (clamped == _value) return;
            _value = clamped;
            ValueChanged?.Invoke(clamped);
        }
    }

    public bool Interactable { get; set; } = true;
    public Vector4 TrackColour { get; set; } = UiColours.Rgb(90, 90, 90);
    public Vector4 FillColour { get; set; } = UiColours.Rgb(46, 125, 90);
    public Vector4 HandleColour { get; set; } = UiColours.Rgb(245, 245, 240);

    public event Action<float>? ValueChanged;

    public override bool IsInteractive => Interactable;

    /// <summary>Where the value lies between the ends, 0 to 1.</summary>
    public float NormalizedValue => Maximum == Minimum ? 0 : (_value - Minimum) / (Maximum - Minimum);

    protected internal override void PointerDown(Vector2 point) => SetFromPoint(point);

    protected internal override void PointerDrag(Vector2 point) => SetFromPoint(point);

    void SetFromPoint(Vector2 point)
    {
        var track = Track;
        if (track.Width <= 0) return;
        // With a track from 20 to 220 and ends 0 and 10, a press at 70 gives 0.25 and so 2.5.
        Value = Minimum + Math.Clamp((point.X - track.X) / track.Width, 0, 1) * (Maximum - Minimum);
    }

    UiRect Track
    {
        get
        {
            var rect = Rect;
            // Half the height is kept free at both ends. The handle's radius is at most that, so
            // it stays inside the element even at an end.
            var inset = rect.Height / 2;
            return new UiRect(rect.X + inset, rect.Centre.Y - 4, Math.Max(0, rect.Width - 2 * inset), 8);
        }
    }

    protected internal override void Draw(UiDrawList list)
    {
        var track = Track;
        list.Rect(track, TrackColour, 4);
        list.Rect(track with { Width = track.Width * NormalizedValue }, FillColour, 4);
        var radius = Math.Min(Rect.Height / 2, 22);
        var x = track.X + track.Width * NormalizedValue;
        list.Rect(new UiRect(x - radius, track.Centre.Y - radius, 2 * radius, 2 * radius), HandleColour, radius);
    }
}
