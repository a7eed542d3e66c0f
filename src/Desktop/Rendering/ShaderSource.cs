/*
 * Fetches shader text from resources embedded in the executing assembly, reading it afresh on each
 * call.
 */
using System.Reflection;

namespace MahjongTable.Desktop.Rendering;

/// <summary>The shaders built into the app.</summary>
static class ShaderSource
{
    public static string Read(string name)
    {
        // The name is case-sensitive and includes any file extension; an unknown one gives null,
        // hence the throw.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("MahjongTable.Desktop.Shaders." + name)
                           ?? throw new InvalidOperationException($"shader {name} is not built into the app");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
