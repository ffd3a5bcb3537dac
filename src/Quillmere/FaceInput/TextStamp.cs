using OpenCvSharp;

namespace Quillmere.FaceInput;

/// <summary>
/// One line of anti-aliased text at the bottom left of RGBA frames of one size, drawn as <see cref="Cv2.PutText(InputOutputArray, string, Point, HersheyFonts, double, Scalar, int, LineTypes, bool)"/>
/// draws it, to the bit, in a tenth of its time. OpenCV blends each pixel it touches with the text colour by
/// amounts that depend only on where the pixel is, so what the text does to a pixel is a function of that
/// pixel's own value: a pool thread learns these functions once, drawing the text on the band of rows it covers
/// filled with each of the 256 values; until they are learnt, OpenCV draws the text.
/// </summary>
public sealed class TextStamp
{
    private const HersheyFonts Font = HersheyFonts.HersheySimplex;
    private const double Scale = 0.8;
    private const int Thickness = 2;
    private const int Inset = 5;

    private readonly string text;
    private readonly Scalar color;
    private readonly int cols;
    private readonly int rows;
    private readonly Task<Stamp?> learning;

    /// <summary>The stamp of <paramref name="text"/> in <paramref name="color"/> for frames of <paramref name="frameCols"/> × <paramref name="frameRows"/>.</summary>
    public TextStamp(string text, Scalar color, int frameCols, int frameRows)
    {
        this.text = text;
        this.color = color;
        cols = frameCols;
        rows = frameRows;
        learning = Task.Run(Learn);
    }

    /// <summary>Whether the stamp is learnt (else, or for a frame of another size or type, OpenCV draws).</summary>
    public bool IsLearnt => learning is { IsCompletedSuccessfully: true, Result: not null };

    /// <summary>Ends when the learning has ended, learnt or not.</summary>
    internal Task Learning => learning;

    /// <summary>Draws the text on <paramref name="frame"/> in place.</summary>
    public unsafe void Draw(Mat frame)
    {
        if (!IsLearnt || frame.Cols != cols || frame.Rows != rows || frame.Type() != MatType.CV_8UC4)
        {
            Cv2.PutText(frame, text, new Point(Inset, frame.Rows - Inset), Font, Scale, color, Thickness, LineTypes.AntiAlias, false);
            return;
        }
        var stamp = learning.Result!;
        long step = frame.Step();
        byte* bandTop = frame.DataPointer + (rows - stamp.BandRows) * step;
        for (int k = 0; k < stamp.Rows.Length; k++)
        {
            byte* value = bandTop + stamp.Rows[k] * step + stamp.Columns[k];
            *value = stamp.Functions[(stamp.Function[k] << 8) + *value];
        }
    }

    private unsafe Stamp? Learn()
    {
        var size = Cv2.GetTextSize(text, Font, Scale, Thickness, out int baseline);
        // Rows from a margin above the tallest glyph to the frame's bottom edge, which clips the descenders as a frame does.
        int bandRows = Math.Min(rows, size.Height + baseline + Inset + 4 * Thickness);
        int rowBytes = cols * 4, bytes = bandRows * rowBytes;
        using var band = new Mat(bandRows, cols, MatType.CV_8UC4);
        var drawn = new ReadOnlySpan<byte>(band.DataPointer, bytes);
        // Text of any colour moves the darkest or the lightest value of each byte it touches.
        var touched = new bool[bytes];
        foreach (int probe in (ReadOnlySpan<int>)[0, 255])
        {
            DrawOn(band, probe);
            for (int i = 0; i < bytes; i++) touched[i] |= drawn[i] != probe;
        }
        int[] bands = [.. Enumerable.Range(0, bytes).Where(i => touched[i])];
        // Text that reaches the band's top row may go on above it, where the band cannot tell: OpenCV draws then.
        if (bands.Length == 0 || bands[0] < rowBytes) return null;
        var table = new byte[bands.Length * 256];
        for (int v = 0; v < 256; v++)
        {
            DrawOn(band, v);
            for (int i = 0, next = 0; i < bytes; i++)
            {
                if (next < bands.Length && bands[next] == i) table[(next++ << 8) + v] = drawn[i];
                // A byte the probes did not see move: this text is not a stamp.
                else if (drawn[i] != v) return null;
            }
        }
        // Most touched bytes share their function with others: one copy of each keeps the table in the cache.
        var known = new Dictionary<int, ushort>(new FunctionComparer(table));
        var functions = new List<byte>();
        var functionOf = new ushort[bands.Length];
        for (int k = 0; k < bands.Length; k++)
        {
            if (!known.TryGetValue(k, out ushort index))
            {
                index = (ushort)known.Count;
                known[k] = index;
                functions.AddRange(table.AsSpan(k << 8, 256));
            }
            functionOf[k] = index;
        }
        return new Stamp(bandRows, [.. bands.Select(i => i / rowBytes)], [.. bands.Select(i => i % rowBytes)], functionOf, [.. functions]);
    }

    private void DrawOn(Mat band, int value)
    {
        band.SetTo(Scalar.All(value));
        Cv2.PutText(band, text, new Point(Inset, band.Rows - Inset), Font, Scale, color, Thickness, LineTypes.AntiAlias, false);
    }

    // Touched bytes compared by their 256-entry functions in the table.
    private sealed class FunctionComparer(byte[] table) : IEqualityComparer<int>
    {
        public bool Equals(int a, int b) => table.AsSpan(a << 8, 256).SequenceEqual(table.AsSpan(b << 8, 256));

        public int GetHashCode(int k)
        {
            var hash = new HashCode();
            hash.AddBytes(table.AsSpan(k << 8, 256));
            return hash.ToHashCode();
        }
    }

    // Per touched byte of the band: its row, its byte within the row and its function; the functions 256 bytes each.
    private sealed record Stamp(int BandRows, int[] Rows, int[] Columns, ushort[] Function, byte[] Functions);
}
