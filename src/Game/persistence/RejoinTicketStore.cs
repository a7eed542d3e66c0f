using System.Globalization;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Rooms.Client;

namespace MahjongTable.Game.Persistence;

/// <summary>
/// Keeps the rejoin ticket of the last table in the profile's store, whose file only its owner can read,
/// so that the same profile on the same machine can come back to its seat after the app was closed or
/// crashed, for as long as the room keeps the seat. The token is a secret: it is never logged.
/// </summary>
public sealed class RejoinTicketStore
{
    public const string PREFERENCE_KEY = "RJ";

    readonly TableNetwork _net;
    readonly PreferenceStore _preferences;

    RejoinTicketStore(TableNetwork net, PreferenceStore preferences)
    {
        _net = net;
        _preferences = preferences;
    }

    /// <summary>Hands the kept ticket to the device's room client and keeps every new one from now on.</summary>
    public static RejoinTicketStore Begin(TableNetwork net, PreferenceStore preferences, Log log)
    {
        var store = new RejoinTicketStore(net, preferences);
        var text = preferences.GetString(PREFERENCE_KEY);
        if (text.Length > 0)
        {
            if (Parse(text) is { } ticket) net.Client?.RememberTicket(ticket);
            else log.Warning("the kept rejoin ticket cannot be read; it is not used");
        }
        net.Joined += store.Keep;
        net.LastTableForgotten += store.Forget;
        return store;
    }

    void Forget()
    {
        _preferences.DeleteKey(PREFERENCE_KEY);
        _preferences.Save();
    }

    void Keep()
    {
        if (_net.Client?.Ticket is not { } ticket) return;
        var text = Format(ticket);
        if (_preferences.GetString(PREFERENCE_KEY) == text) return;
        _preferences.SetString(PREFERENCE_KEY, text);
        // Written at once: a crash is one of the ways this ticket is needed.
        _preferences.Save();
    }

    public static string Format(RejoinTicket ticket) => string.Join('\n', ticket.Region, ticket.RoomName,
        ticket.Actor.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(ticket.Token));

    /// <summary>The ticket in the text, or none when the text is not one (the file may have been edited).</summary>
    public static RejoinTicket? Parse(string text)
    {
        var parts = text.Split('\n');
        if (parts.Length != 4 || parts[0].Length == 0 || parts[1].Length == 0) return null;
        if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var actor) || actor <= 0) return null;
        var token = new byte[parts[3].Length];
        if (!Convert.TryFromBase64String(parts[3], token, out var length) || length == 0) return null;
        return new RejoinTicket(parts[0], parts[1], actor, token[..length]);
    }
}
