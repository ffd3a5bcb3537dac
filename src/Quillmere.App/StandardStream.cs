using System.Runtime.InteropServices;
using System.Text;

namespace Quillmere.App;

/// <summary>
/// Standard output or error written straight to its file descriptor, so that a write that fails (the stream closed,
/// a full disk, a reader gone) is known and never ends the run: the first failure is kept in <see cref="Failure"/>
/// and later writes are dropped. (.NET's own console writer throws on the first two and drops the third unsaid.)
/// </summary>
internal sealed class StandardStream(int descriptor, string name, string? failure = null) : TextWriter
{
    private readonly Lock gate = new();
    private readonly byte[] pending = new byte[4096];

    /// <summary>Why the stream took no more, or null while every write went through.</summary>
    public string? Failure { get; private set; } = failure is null ? null : $"{name} {failure}";

    /// <inheritdoc />
    public override Encoding Encoding { get; } = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    /// <inheritdoc />
    public override void Write(char value) => Write([value]);

    /// <inheritdoc />
    public override void Write(string? value) => Write(value.AsSpan());

    /// <inheritdoc />
    public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));

    /// <inheritdoc />
    public override void WriteLine(string? value) => Write(string.Concat(value, NewLine).AsSpan());

    /// <inheritdoc />
    public override void Write(ReadOnlySpan<char> text)
    {
        lock (gate)
        {
            while (text.Length > 0 && Failure is null)
            {
                // A whole character per piece: a piece never ends inside a UTF-8 sequence.
                int chars = Math.Min(text.Length, pending.Length / 4);
                if (chars < text.Length && char.IsHighSurrogate(text[chars - 1])) chars--;
                int bytes = Encoding.GetBytes(text[..chars], pending);
                WriteAll(pending.AsSpan(0, bytes));
                text = text[chars..];
            }
        }
    }

    private void WriteAll(ReadOnlySpan<byte> bytes)
    {
        int waits = 0;
        while (bytes.Length > 0)
        {
            nint written = Posix.write(descriptor, bytes, bytes.Length);
            if (written > 0)
            {
                bytes = bytes[(int)written..];
                continue;
            }
            int errno = Marshal.GetLastPInvokeError();
            if (written < 0 && errno == Posix.Interrupted) continue;
            // A stream someone made non-blocking is given a second to drain.
            if (written < 0 && errno == Posix.TryAgain && waits++ < 100)
            {
                Thread.Sleep(10);
                continue;
            }
            Failure = $"{name} failed: {(written < 0 ? Marshal.GetPInvokeErrorMessage(errno) : "it took nothing")}";
            return;
        }
    }
}
