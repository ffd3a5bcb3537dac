/*
 * Turns a JSON matrix object into an OpenCV matrix. Read checks both dimensions and their product
 * before anything is allocated, then checks the list's length against that product, and the
 * element type picks the integer or the real reader. The reader fills a zeroed array in list
 * order, which Fill copies row by row into a new matrix. Limits broken here are thrown as
 * ModelFormatException with the path of the offending node.
 */
using System.Text.Json;
using OpenCvSharp;

namespace Quillmere.Face.Tracker.Model;

/// <summary>Reads the matrix objects ("rows", "cols", "data") of a tracker model file.</summary>
internal static class ModelMatrixReader
{
    /// <summary>
    /// More elements than any tracker model needs by far; "data" may be shorter than rows × cols,
    /// so without a bound a few bytes of file could ask for gigabytes.
    /// </summary>
    internal const long MaxElements = 1 << 24;

    /// <summary>
    /// The caller owns the returned matrix. A short list leaves zeros at the end: 2 × 3 with four
    /// numbers gives a second row of the fourth number, 0, 0.
    /// </summary>
    internal static Mat Read(ModelNode node, MatType type)
    {
        int rows = ReadDimension(node, "rows");
        int cols = ReadDimension(node, "cols");
        // Widened before multiplying, as two int dimensions can overflow 32 bits; the bound below
        // also keeps the later casts to int lossless.
        long total = (long)rows * cols;
        if (total > MaxElements)
            throw new ModelFormatException(
                $"{node.Path}: rows × cols = {total} is more than the {MaxElements} elements a model matrix may hold");

        ModelNode data = node.Child("data");
        ModelNode.RequireKind(data.Element, JsonValueKind.Array, "a list", data.Path);
        int length = data.Element.GetArrayLength();
        // Keeps index k of the readers inside their buffers, which hold exactly total elements.
        if (length > total)
            throw new ModelFormatException(
                $"{data.Path}: {length} elements, more than rows × cols = {total}");

        return type == MatType.CV_32SC1
            ? Fill(rows, cols, type, ReadIntegers(data, (int)total))
            : Fill(rows, cols, type, ReadReals(data, (int)total));
    }

    private static int ReadDimension(ModelNode node, string key)
    {
        long value = node.Integer(key);
        if (value < 0)
            throw new ModelFormatException($"{node.Path}/{key}: must not be negative, found {value}");
        if (value > int.MaxValue)
            throw new ModelFormatException($"{node.Path}/{key}: {value} does not fit a 32-bit integer");
        return (int)value;
    }

    private static float[] ReadReals(ModelNode data, int total)
    {
        var buffer = new float[total];
        int k = 0;
        foreach (JsonElement item in data.Element.EnumerateArray())
        {
            buffer[k] = (float)ModelNode.ReadReal(item, $"{data.Path}[{k}]");
            k++;
        }
        return buffer;
    }

    private static int[] ReadIntegers(ModelNode data, int total)
    {
        var buffer = new int[total];
        int k = 0;
        foreach (JsonElement item in data.Element.EnumerateArray())
        {
            string path = $"{data.Path}[{k}]";
            long value = ModelNode.ReadInteger(item, path);
            if (value < int.MinValue || value > int.MaxValue)
                throw new ModelFormatException($"{path}: {value} does not fit a 32-bit integer");
            buffer[k] = (int)value;
            k++;
        }
        return buffer;
    }

    /// <summary>
    /// T must match the element type of the matrix; a matrix without elements skips the copy.
    /// </summary>
    private static Mat Fill<T>(int rows, int cols, MatType type, T[] buffer) where T : unmanaged
    {
        var mat = new Mat(rows, cols, type);
        if (buffer.Length > 0)
            buffer.AsSpan().CopyTo(mat.AsSpan<T>());
        return mat;
    }
}
