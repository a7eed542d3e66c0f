using System.Text.RegularExpressions;
using MahjongTable.Desktop.Rendering;

namespace MahjongTable.Desktop.Tests;

/// <summary>Which renderers open a window without multisampling, and that the window really opens without it.</summary>
[Collection(AppRun.WINDOW_COLLECTION)]
public class GraphicsDriverTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("SWR (LLVM 12.0.0, 256 bits)", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void Only_software_renderers_count_as_software(string? renderer, bool software) =>
        Assert.Equal(software, GraphicsDriver.IsSoftware(renderer));

    [WindowFact]
    public async Task The_window_says_which_renderer_draws_it_and_has_multisampling_only_on_a_graphics_card()
    {
        // The lobby is enough: the window and its renderer are settled before any scene.
        var run = await AppRun.InWindow(Timeout, "--frames", "3");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var line = Regex.Match(run.Errors, @"Info: renderer (.+), multisampling (on|off)$", RegexOptions.Multiline);
        Assert.True(line.Success, run.Errors);
        // The second window of a graphics card, or the first of a software renderer, as the context reports it.
        Assert.Equal(GraphicsDriver.IsSoftware(line.Groups[1].Value) ? "off" : "on", line.Groups[2].Value);
    }
}
