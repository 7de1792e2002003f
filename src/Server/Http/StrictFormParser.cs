using System.Buffers;
using System.Text;
using Microsoft.Extensions.Primitives;

namespace Liyuan.Server.Http;

/// <summary>
/// Reads an application/x-www-form-urlencoded body as it streams in, strictly: every '%' must be followed by two
/// hexadecimal digits, no byte (raw or escaped) may be NUL, keys are short, and each value is refused as soon as
/// it grows past its field's limit, before it is ever turned into text. A maximal body therefore costs about the
/// size of its largest allowed field rather than several copies of the whole body, which is what kept many large
/// uploads at once from fitting the server's memory.
/// </summary>
internal static class StrictFormParser
{
    /// <summary>A field's value is longer than its limit allows (413).</summary>
    public sealed class FieldTooLargeException(string message) : Exception(message);

    private const int ReadChunk = 16 * 1024;

    /// <param name="body">The request body; the server's body size limit applies while it is read.</param>
    /// <param name="valueLimit">Most decoded bytes a field's value may have, by key.</param>
    /// <param name="maxFields">Most fields in one form.</param>
    /// <param name="maxKeyBytes">Most decoded bytes in a key.</param>
    /// <exception cref="InvalidDataException">The body is not a well-formed form (400).</exception>
    /// <exception cref="FieldTooLargeException">A value is over its limit (413).</exception>
    public static async Task<Dictionary<string, StringValues>> ReadAsync(Stream body, Func<string, int> valueLimit, int maxFields, int maxKeyBytes,
        CancellationToken ct)
    {
        var fields = new Dictionary<string, StringValues>(StringComparer.Ordinal);
        var chunk = ArrayPool<byte>.Shared.Rent(ReadChunk);
        var state = new State(valueLimit, maxKeyBytes);
        try
        {
            int n;
            while ((n = await body.ReadAsync(chunk.AsMemory(0, ReadChunk), ct)) > 0)
            {
                state.Feed(chunk.AsSpan(0, n), fields, maxFields);
            }

            state.Finish(fields, maxFields);
            return fields;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
            state.Dispose();
        }
    }

    private sealed class State(Func<string, int> valueLimit, int maxKeyBytes) : IDisposable
    {
        private readonly Bytes key = new();
        private readonly Bytes value = new();
        private string currentKey = string.Empty;
        private bool inValue;
        private int limit;
        // 0: plain; 1: after '%'; 2: after '%' and one digit.
        private int escape;
        private int high;

        public void Feed(ReadOnlySpan<byte> input, Dictionary<string, StringValues> fields, int maxFields)
        {
            foreach (var b in input)
            {
                switch (escape)
                {
                    case 1:
                        high = Hex(b);
                        escape = 2;
                        continue;
                    case 2:
                        escape = 0;
                        var decoded = (byte)(high << 4 | Hex(b));
                        if (decoded == 0)
                        {
                            throw new InvalidDataException("escaped NUL in a form body");
                        }

                        Add(decoded);
                        continue;
                }

                switch (b)
                {
                    case 0:
                        throw new InvalidDataException("NUL in a form body");
                    case (byte)'%':
                        escape = 1;
                        break;
                    case (byte)'&':
                        EndPair(fields, maxFields);
                        break;
                    case (byte)'=' when !inValue:
                        currentKey = Encoding.UTF8.GetString(key.Span);
                        limit = valueLimit(currentKey);
                        inValue = true;
                        break;
                    case (byte)'+':
                        Add((byte)' ');
                        break;
                    default:
                        Add(b);
                        break;
                }
            }
        }

        public void Finish(Dictionary<string, StringValues> fields, int maxFields)
        {
            if (escape != 0)
            {
                throw new InvalidDataException("form body ends inside a percent escape");
            }

            EndPair(fields, maxFields);
        }

        private void Add(byte b)
        {
            if (!inValue)
            {
                if (key.Length >= maxKeyBytes)
                {
                    throw new InvalidDataException("form key too long");
                }

                key.Add(b);
                return;
            }

            if (value.Length >= limit)
            {
                throw new FieldTooLargeException($"form field '{currentKey}' too large");
            }

            value.Add(b);
        }

        private void EndPair(Dictionary<string, StringValues> fields, int maxFields)
        {
            if (!inValue)
            {
                if (key.Length == 0)
                {
                    // "a=1&&b=2": an empty pair is no field.
                    return;
                }

                currentKey = Encoding.UTF8.GetString(key.Span);
            }

            var text = value.Length == 0 ? string.Empty : Encoding.UTF8.GetString(value.Span);
            if (fields.TryGetValue(currentKey, out var earlier))
            {
                fields[currentKey] = StringValues.Concat(earlier, text);
            }
            else
            {
                if (fields.Count >= maxFields)
                {
                    throw new InvalidDataException("too many form fields");
                }

                fields[currentKey] = text;
            }

            key.Clear();
            value.Clear();
            inValue = false;
            currentKey = string.Empty;
        }

        public void Dispose()
        {
            key.Dispose();
            value.Dispose();
        }

        private static int Hex(byte b) => b switch
        {
            >= (byte)'0' and <= (byte)'9' => b - '0',
            >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
            >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
            _ => throw new InvalidDataException("bad percent escape in a form body"),
        };
    }

    /// <summary>A growing byte buffer from the shared pool, returned when done.</summary>
    private sealed class Bytes : IDisposable
    {
        private byte[] buffer = ArrayPool<byte>.Shared.Rent(256);

        public int Length { get; private set; }

        public ReadOnlySpan<byte> Span => buffer.AsSpan(0, Length);

        public void Add(byte b)
        {
            if (Length == buffer.Length)
            {
                var bigger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                buffer.AsSpan(0, Length).CopyTo(bigger);
                ArrayPool<byte>.Shared.Return(buffer);
                buffer = bigger;
            }

            buffer[Length++] = b;
        }

        public void Clear() => Length = 0;

        public void Dispose()
        {
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = [];
        }
    }
}
