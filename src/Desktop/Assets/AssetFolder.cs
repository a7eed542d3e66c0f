namespace MahjongTable.Desktop.Assets;

/// <summary>
/// The project's textures, sounds and fonts, copied beside the app when it is built; in a macOS
/// application bundle they are its resources, beside the folder of the executable.
/// </summary>
public static class AssetFolder
{
    public static string Root { get; } = Locate();

    static string Locate()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        var bundled = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "Resources", "assets"));
        return !Directory.Exists(beside) && Directory.Exists(bundled) ? bundled : beside;
    }

    /// <summary>The first existing file of the named asset in a subfolder, trying the extensions in order.</summary>
    public static string? Find(string subfolder, string name, params string[] extensions)
    {
        if (!PlainName.IsValid(name)) return null;
        foreach (var extension in extensions)
        {
            var path = Path.Combine(Root, subfolder, name + extension);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
