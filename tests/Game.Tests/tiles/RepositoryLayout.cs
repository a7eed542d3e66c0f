using System.Runtime.CompilerServices;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game.Tests.Tiles;

/// <summary>The tile art's layout file of the repository, which tests run far from.</summary>
static class RepositoryLayout
{
    public static TileFaceLayout Load([CallerFilePath] string here = "")
    {
        for (var folder = new DirectoryInfo(Path.GetDirectoryName(here)!); folder != null; folder = folder.Parent)
        {
            var file = Path.Combine(folder.FullName, "assets", "textures", TileFaceLayout.FILE_NAME);
            if (File.Exists(file)) return TileFaceLayout.Load(file);
        }
        throw new FileNotFoundException("the repository's tile layout file");
    }
}
