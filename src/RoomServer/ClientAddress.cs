using System.Net;

namespace MahjongTable.RoomServer;

/// <summary>The address a connection comes from, as the per-address bounds count it.</summary>
static class ClientAddress
{
    /// <summary>The client's address (the one a trusted proxy on this machine forwarded, if any); "" when unknown.</summary>
    public static string Of(HttpContext context) => Of(context.Connection.RemoteIpAddress);

    public static string Of(IPAddress? address) => address != null ? Normal(address) : "";

    static string Normal(IPAddress address) => (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();
}
