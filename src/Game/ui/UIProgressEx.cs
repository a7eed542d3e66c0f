using System.Globalization;
using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>A progress bar: the foreground covers the background's width in proportion to the value, 0 to 100.</summary>
public sealed class UIProgressEx : Behaviour
{
    float _progressValue;

    public UiElement m_backgroundSprit { get; set; } = null!;
    public UiElement m_foregroundSprit { get; set; } = null!;

    /// <summary>Shows the value with <see cref="unitLabelString"/> behind it, when set.</summary>
    public UiLabel? ValueLabel { get; set; }

    public string unitLabelString { get; set; } = "%";

    public float ProgressValue
    {
        get => _progressValue;
        set => _progressValue = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 100);
    }

    protected override void Update()
    {
        var background = m_backgroundSprit.SizeDelta;
        m_foregroundSprit.SizeDelta = background with { X = background.X * _progressValue / 100 };
        if (ValueLabel != null) ValueLabel.Text = _progressValue.ToString("0", CultureInfo.InvariantCulture) + unitLabelString;
    }
}
