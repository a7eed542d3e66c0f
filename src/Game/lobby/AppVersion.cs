using System.Globalization;
using System.Reflection;

namespace com.kestrom.vantrelle;

/// <summary>
/// The app's version, "major.minor", as the build stamps it on this assembly; players' nicknames carry
/// it so that mixed tables can agree on features.
/// </summary>
public static class AppVersion
{
    public static readonly string TEXT = Read(typeof(AppVersion).Assembly);

    /// <summary>The build's version with the source revision the build may add after a "+" left off; a build without two whole numbers fails here.</summary>
    static string Read(Assembly assembly)
    {
        var stamped = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        var version = stamped.Split('+')[0];
        var parts = version.Split('.');
        if (parts.Length != 2 || !parts.All(part => part.Length > 0 && int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
            throw new InvalidOperationException($"the build's version '{stamped}' is not major.minor");
        return version;
    }
}
