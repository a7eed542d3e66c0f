namespace MahjongTable.Engine;

/// <summary>The device's screen and what it says about itself.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 800;
    public float Dpi { get; set; } = 96;
    public string Platform { get; set; } = "Desktop";
    public string Model { get; set; } = "PC";

    /// <summary>Whether the platform reports fingers; without it gestures are made with the mouse.</summary>
    public bool TouchSupported { get; set; }

    public float Aspect => Height > 0 ? (float)Width / Height : 1f;
}
