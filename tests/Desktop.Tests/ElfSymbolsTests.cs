/*
 * Checks that ElfSymbols.Functions finds the wanted functions in the Linux raylib library beside
 * the tests, and gives an empty result, not an exception, for bytes that are cut short or
 * corrupted.
 */
using MahjongTable.Desktop.Platform;

namespace MahjongTable.Desktop.Tests;

public class ElfSymbolsTests
{
    static readonly HashSet<string> Wanted = ["glfwSetMouseButtonCallback", "glfwSetKeyCallback", "InitWindow"];

    [Fact]
    public void The_window_functions_are_found_in_the_raylib_library_for_linux()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var found = ElfSymbols.Functions(File.ReadAllBytes(library), Wanted);
        // Both sides are sorted because neither collection promises an order.
        Assert.Equal(Wanted.Order(), found.Keys.Order());
        Assert.All(found.Values, offset => Assert.True(offset > 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(4096)]
    public void A_cut_or_damaged_library_gives_nothing(int keep)
    {
        var library = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so"));
        Assert.Empty(ElfSymbols.Functions(library.AsSpan(0, keep), Wanted));
        // Section headers that point beyond the file.
        var damaged = library.ToArray();
        // Byte 40 of a 64-bit ELF header holds the section table's offset; eight bytes before the
        // end leaves no room for one 64-byte entry.
        BitConverter.GetBytes((ulong)library.Length - 8).CopyTo(damaged, 40);
        Assert.Empty(ElfSymbols.Functions(damaged, Wanted));
    }
}
