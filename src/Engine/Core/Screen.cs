namespace MahjongTable.Engine;

/// <summary>The device's screen and what it says about itself.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 800;
    public float Dpi { get; set; } = 96;
    public string Platform { get; set; } = "Desktop";
    public string Model { get; set; } = "PC";

    /// <summary>The highest rendering quality level; levels run from 0 (cheapest) up to it.</summary>
    public const int MAX_QUALITY_LEVEL = 2;

    /// <summary>The rendering quality the table asks of the renderer, which maps it onto what it can change.</summary>
    public int QualityLevel { get; set; } = MAX_QUALITY_LEVEL;

    /// <summary>Whether the platform reports fingers; without it gestures are made with the mouse.</summary>
    public bool TouchSupported { get; set; }

    public float Aspect => Height > 0 ? (float)Width / Height : 1f;
}
