using System.Runtime.InteropServices;

namespace SmileClinic.Desktop.Scripting;

/// <summary>
/// Writes to a file descriptor with plain write(2). A FileStream over a regular file writes
/// at the position it remembers and leaves the descriptor's offset where it was, so the
/// shell, the log on the same file or another process appending would write over the answers,
/// and the answers over them. Here every write first moves to the file's end (a pipe or a
/// terminal has none, and the move simply fails), and the shared offset moves on with it.
/// </summary>
internal sealed partial class DescriptorStream : Stream
{
    private const int SeekEnd = 2;
    private const int Interrupted = 4;

    private int _fd;

    public DescriptorStream(int fd) => _fd = fd;

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial nint write(int fd, byte* buffer, nint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial long lseek(int fd, long offset, int whence);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => _fd >= 0;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override unsafe void Write(ReadOnlySpan<byte> buffer)
    {
        ObjectDisposedException.ThrowIf(_fd < 0, this);
        lseek(_fd, 0, SeekEnd);
        fixed (byte* start = buffer)
        {
            var done = 0;
            while (done < buffer.Length)
            {
                var n = write(_fd, start + done, buffer.Length - done);
                if (n >= 0) done += (int)n;
                else if (Marshal.GetLastPInvokeError() != Interrupted)
                    throw new IOException($"writing an answer failed (errno {Marshal.GetLastPInvokeError()})");
            }
        }
    }

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (_fd >= 0) close(_fd);
        _fd = -1;
        base.Dispose(disposing);
    }
}
