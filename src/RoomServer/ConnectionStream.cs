using System.Buffers;
using System.IO.Pipelines;
using System.Runtime.CompilerServices;

namespace MahjongTable.RoomServer;

/// <summary>
/// A connection's two pipes as one stream, for a WebSocket that speaks straight over the transport.
/// Disposing it wakes a read or a write that waits, so that an aborted WebSocket lets go at once; the
/// pipes themselves are the transport's, which completes them when the connection ends.
/// </summary>
sealed class ConnectionStream(IDuplexPipe transport) : Stream
{
    readonly PipeReader _input = transport.Input;
    readonly Stream _output = transport.Output.AsStream(leaveOpen: true);

    public override bool CanRead => true;
    public override bool CanWrite => true;
    public override bool CanSeek => false;

    /// <summary>
    /// What has arrived, as much as fits; waits until something has. A read that waits takes its state
    /// from a pool: nearly every read of a frame waits, and the pipe's own stream allocated a state each
    /// time, the most the server allocated per relayed message.
    /// </summary>
    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        _input.TryRead(out var result) ? ValueTask.FromResult(Take(result, buffer.Span)) : ReadWaitingAsync(buffer, cancellationToken);

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    async ValueTask<int> ReadWaitingAsync(Memory<byte> buffer, CancellationToken cancellationToken) =>
        Take(await _input.ReadAsync(cancellationToken).ConfigureAwait(false), buffer.Span);

    /// <summary>Copies what fits and takes it from the pipe: 0 only at the end of the input.</summary>
    int Take(ReadResult result, Span<byte> buffer)
    {
        if (result.IsCanceled)
        {
            _input.AdvanceTo(result.Buffer.Start);
            throw new OperationCanceledException("the connection's reading was cancelled");
        }
        var arrived = result.Buffer;
        var count = (int)Math.Min(arrived.Length, buffer.Length);
        var taken = arrived.Slice(0, count);
        taken.CopyTo(buffer);
        // A zero-byte read waits for bytes, and leaves them for the next read. Once advanced past, the
        // pipe's segments go back to its pool: nothing of them is read after this.
        _input.AdvanceTo(taken.End, buffer.IsEmpty ? arrived.Start : taken.End);
        return count;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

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
