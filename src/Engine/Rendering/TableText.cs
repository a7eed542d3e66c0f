namespace MahjongTable.Engine;

/// <summary>
/// Rich text lying on the table at the object's place, its em as tall as the font size times the object's
/// scale; the app draws it over the scene as large as the camera sees it, headless nothing reads it.
/// </summary>
public sealed class TableText : Behaviour
{
    public string Text { get; set; } = "";

    /// <summary>The em's height in the object's units before its scale.</summary>
    public float FontSize { get; set; } = 2.8f;
}
