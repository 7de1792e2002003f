namespace Liyuan.Server.Http;

/// <summary>
/// Passes a form body through while checking its escapes: every '%' must be followed by two hexadecimal digits,
/// and no byte, raw or escaped, may be NUL. The form reader itself decodes a bad escape as literal text, so
/// without this a malformed body would reach the routes as if it were fine. The check keeps no copy of the body.
/// </summary>
internal sealed class FormBodyCheckStream(Stream inner) : Stream
{
    // 0: plain text; 1: after '%'; 2: after '%' and one digit.
    private int state;
    private int high;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Check(buffer.AsSpan(offset, inner.Read(buffer, offset, count)));

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        var n = await inner.ReadAsync(buffer, cancellationToken);
        return Check(buffer.Span[..n]);
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    private int Check(ReadOnlySpan<byte> read)
    {
        if (read.Length == 0)
        {
            if (state != 0)
            {
                throw new InvalidDataException("form body ends inside a percent escape");
            }

            return 0;
        }

        foreach (var b in read)
        {
            switch (state)
            {
                case 0:
                    if (b == 0)
                    {
                        throw new InvalidDataException("NUL in a form body");
                    }

                    state = b == (byte)'%' ? 1 : 0;
                    break;
                case 1:
                    high = HexValue(b);
                    state = 2;
                    break;
                default:
                    if ((high << 4 | HexValue(b)) == 0)
                    {
                        throw new InvalidDataException("escaped NUL in a form body");
                    }

                    state = 0;
                    break;
            }
        }

        return read.Length;
    }

    private static int HexValue(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => throw new InvalidDataException("bad percent escape in a form body"),
    };

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
