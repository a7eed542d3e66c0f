using System.Reflection;

namespace MahjongTable.Game.Ui;

/// <summary>
/// The help book's pages: the contents ("TOC") and "H0" to "H23", rich text built into the library from
/// assets/help, with the page titles and the table that turns an "L" link into a page.
/// </summary>
public static class HelpPages
{
    public const string CONTENTS = "TOC";

    /// <summary>The page titles in page order: page H{i} has title i.</summary>
    public static readonly string[] _headingToHID =
    [
        "About Mahjong Table", "Starting a Game", "The Game Menu", "The Hand Menu", "Moving the Tiles",
        "Placing Tiles in Your Hand", "Placing Tiles in the Melds Area", "Placing Tiles in the Discards Area",
        "Opening and Setting Up the Wall", "Flipping the Tiles", "Using the Dice", "Settings", "The Round Indicator",
        "The Wind Indicator", "Players' Names and Seats", "Keeping Score", "Setting Aside Points for Bets or a Kitty",
        "Using the Counter", "Using the Pointer", "Call Buttons", "Text Chat", "Zooming In", "Information Displays",
        "Playing with Fewer Than 4 Players",
    ];

    /// <summary>The title each "L" link names, by its number.</summary>
    public static readonly string[] _LIDToHeading =
    [
        "Call Buttons", "Text Chat", "Settings", "Players' Names and Seats", "Settings", "Opening and Setting Up the Wall",
        "Settings", "Settings", "Settings", "Settings", "The Game Menu", "The Hand Menu", "Settings", "Settings", "Settings",
        "Settings", "The Game Menu", "Zooming In", "Settings", "The Game Menu", "Playing with Fewer Than 4 Players",
        "The Hand Menu", "The Hand Menu", "Placing Tiles in Your Hand", "Placing Tiles in the Melds Area",
        "Placing Tiles in the Discards Area", "Call Buttons", "Call Buttons", "Using the Dice", "Using the Dice", "Settings",
        "Settings", "Settings", "Text Chat", "Call Buttons", "Playing with Fewer Than 4 Players", "Settings", "Settings",
        "Settings", "Information Displays",
    ];

    public static int PageCount => _headingToHID.Length;

    /// <summary>Every page name: the contents first, then H0 to H23.</summary>
    public static IEnumerable<string> Names => new[] { CONTENTS }.Concat(Enumerable.Range(0, PageCount).Select(PageName));

    public static string PageName(int number) => "H" + number;

    /// <summary>The page a link leads to: an "L" link through its title, any other link as the page name it is.</summary>
    public static string PageOfLink(string linkId)
    {
        if (linkId.Length > 1 && linkId[0] == 'L' && int.TryParse(linkId.AsSpan(1), out var number))
        {
            if (number < 0 || number >= _LIDToHeading.Length) return linkId;
            var page = Array.IndexOf(_headingToHID, _LIDToHeading[number]);
            return page >= 0 ? PageName(page) : linkId;
        }
        return linkId;
    }

    /// <summary>The page number of a page name: the number after "H", or −100 for a page that has none (the contents).</summary>
    public static int NumberOf(string pageName) =>
        pageName.Length > 1 && pageName[0] == 'H' && int.TryParse(pageName.AsSpan(1), out var number) ? number : -100;

    /// <summary>The text of a page; empty for a name that is not a page.</summary>
    public static string Text(string pageName)
    {
        using var stream = typeof(HelpPages).Assembly.GetManifestResourceStream($"help/{pageName}.txt");
        if (stream == null) return "";
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().TrimEnd();
    }
}
