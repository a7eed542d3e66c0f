namespace MahjongTable.Engine;

/// <summary>
/// The interface's font files, found in the project's assets/fonts folder beside the app or above the
/// working folder. Fonts are read-only, so every device shares them.
/// </summary>
public static class UiFonts
{
    public const string REGULAR_FILE = "DejaVuSans.ttf";
    public const string BOLD_FILE = "DejaVuSans-Bold.ttf";

    static readonly object Gate = new();
    static string? _folder;
    static UiFont? _regular;
    static UiFont? _bold;

    /// <summary>The folder holding the font files; set it before first use to read them elsewhere.</summary>
    public static string Folder
    {
        get
        {
            lock (Gate) return _folder ??= LocateAssetsFolder();
        }
        set
        {
            lock (Gate)
            {
                if (_folder == value) return;
                _folder = value;
                _regular = null;
                _bold = null;
            }
        }
    }

    public static string PathOf(UiFontStyle style) =>
        System.IO.Path.Combine(Folder, style == UiFontStyle.Bold ? BOLD_FILE : REGULAR_FILE);

    public static UiFont Get(UiFontStyle style)
    {
        var path = PathOf(style);
        lock (Gate)
        {
            if (style == UiFontStyle.Bold) return _bold ??= new UiFont(path);
            return _regular ??= new UiFont(path);
        }
    }

    static string LocateAssetsFolder()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var folder = new DirectoryInfo(start); folder != null; folder = folder.Parent)
            {
                var candidate = System.IO.Path.Combine(folder.FullName, "assets", "fonts");
                if (File.Exists(System.IO.Path.Combine(candidate, REGULAR_FILE))) return candidate;
            }
        return System.IO.Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    }
}
