using System.Net.Sockets;

namespace MahjongTable.Rooms.WebSockets;

/// <summary>
/// How many segments the system's TCP has sent again on a connection, read from the socket's own
/// counters. Only Linux hands them out through a portable socket option; elsewhere the count is unknown.
/// </summary>
static class TcpResends
{
    const int IPPROTO_TCP = 6;
    const int TCP_INFO = 11;
    // struct tcp_info: eight one-byte fields, then 32-bit counters; tcpi_total_retrans is the 24th.
    const int TOTAL_RETRANS_OFFSET = 8 + 23 * 4;
    const int TCP_INFO_BYTES = TOTAL_RETRANS_OFFSET + 4;

    public static int? Read(Socket socket)
    {
        if (!OperatingSystem.IsLinux()) return null;
        Span<byte> info = stackalloc byte[TCP_INFO_BYTES];
        try
        {
            var length = socket.GetRawSocketOption(IPPROTO_TCP, TCP_INFO, info);
            return length >= TCP_INFO_BYTES ? BitConverter.ToInt32(info[TOTAL_RETRANS_OFFSET..]) : null;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return null;
        }
    }
}
