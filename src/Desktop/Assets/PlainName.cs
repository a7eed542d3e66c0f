namespace MahjongTable.Desktop.Assets;

/// <summary>
/// Names that become file names (profiles, sounds, textures) are kept to letters, digits, '-' and '_',
/// so none can climb out of its folder or name a device.
/// </summary>
public static class PlainName
{
    const int MAX_LENGTH = 64;

    public static bool IsValid(string? name) =>
        name is { Length: > 0 and <= MAX_LENGTH } && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
