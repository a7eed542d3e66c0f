using System.Text;
using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>The check of a text that another device sent for the screen: it is outside input.</summary>
public static class ChatText
{
    /// <summary>The text, cut to the limit; none for a text with control characters. Either is said once.</summary>
    public static string? Checked(string text, int maxLength, Log log, string what)
    {
        if (text.EnumerateRunes().Any(Rune.IsControl))
        {
            log.Warning($"{what} with control characters; dropped");
            return null;
        }
        if (text.Length <= maxLength) return text;
        log.Warning($"{what} of {text.Length} characters; cut to {maxLength}");
        var cut = text[..maxLength];
        return char.IsHighSurrogate(cut[^1]) ? cut[..^1] : cut;
    }
}
