using System.IO.Pipelines;

namespace MahjongTable.RoomServer;

/// <summary>
/// A connection's two pipes as one stream, for a WebSocket that speaks straight over the transport.
/// Disposing it wakes a read or a write that waits, so that an aborted WebSocket lets go at once; the
/// pipes themselves are the transport's, which completes them when the connection ends.
/// </summary>
sealed class ConnectionStream(IDuplexPipe transport) : Stream
{
    readonly Stream _input = transport.Input.AsStream(leaveOpen: true);
    readonly Stream _output = transport.Output.AsStream(leaveOpen: true);

    public override bool CanRead => true;
    public override bool CanWrite => true;
    public override bool CanSeek => false;

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        _input.ReadAsync(buffer, cancellationToken);

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        _input.ReadAsync(buffer, offset, count, cancellationToken);

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
        _output.WriteAsync(buffer, cancellationToken);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        _output.WriteAsync(buffer, offset, count, cancellationToken);

    public override Task FlushAsync(CancellationToken cancellationToken) => _output.FlushAsync(cancellationToken);

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException("reads are asynchronous only");
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException("writes are asynchronous only");
    public override void Flush() => throw new NotSupportedException("flushes are asynchronous only");

    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            transport.Input.CancelPendingRead();
            transport.Output.CancelPendingFlush();
        }
        base.Dispose(disposing);
    }
}
