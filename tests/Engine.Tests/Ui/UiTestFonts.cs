using System.Runtime.CompilerServices;

namespace MahjongTable.Engine.Tests.Ui;

/// <summary>Points the interface fonts at the repository's assets, which tests run far from.</summary>
static class UiTestFonts
{
    public static void Use([CallerFilePath] string here = "")
    {
        for (var folder = new DirectoryInfo(Path.GetDirectoryName(here)!); folder != null; folder = folder.Parent)
        {
            var fonts = Path.Combine(folder.FullName, "assets", "fonts");
            if (File.Exists(Path.Combine(fonts, UiFonts.REGULAR_FILE)))
            {
                UiFonts.Folder = fonts;
                return;
            }
        }
        UiFonts.Folder = "/usr/share/fonts/truetype/dejavu";
    }
}
