/*
 * Kestrel calls AcceptAsync again and again, and each call loops until it has a connection to
 * return or the listening socket is closed, which it reports as null. UnbindAsync closes that
 * socket and so ends a waiting accept, while the connection factory lives on until DisposeAsync.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;

namespace MahjongTable.RoomServer;

/// <summary>Accepts sockets on one bound endpoint, closes those of turned-away peers unread and hands the others to Kestrel as connections.</summary>
sealed class TurningAwayListener(Socket listening, SocketConnectionContextFactory connections, TurnedAwayPeers turnsAway, bool noDelay)
    : IConnectionListener
{
    /// <summary>
    /// Read once at construction, so it outlives the socket and, for a bind to port 0, holds the
    /// port the system chose.
    /// </summary>
    public EndPoint EndPoint { get; } = listening.LocalEndPoint!;

    public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
    {
        while (true)
        {
            Socket accepted;
            try
            {
                // Cancellation is not caught below: it reaches the caller as an exception, not as
                // null.
                accepted = await listening.AcceptAsync(cancellationToken).ConfigureAwait(false);
            }
            catch (ObjectDisposedException)
            {
                // Unbound.
                return null;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.OperationAborted)
            {
                // Closing the socket under a waiting accept can also surface as this error, so it
                // must end the loop, not retry.
                return null;
            }
            catch (SocketException)
            {
                // A client that reset before it was accepted.
                continue;
            }
            if (accepted.RemoteEndPoint is IPEndPoint peer && turnsAway.Refuses(peer.Address))
            {
                accepted.Dispose();
                continue;
            }
            accepted.NoDelay = noDelay;
            return connections.Create(accepted);
        }
    }

    public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
    {
        listening.Dispose();
        return default;
    }

    public ValueTask DisposeAsync()
    {
        // After UnbindAsync this second dispose does nothing.
        listening.Dispose();
        connections.Dispose();
        return default;
    }
}
