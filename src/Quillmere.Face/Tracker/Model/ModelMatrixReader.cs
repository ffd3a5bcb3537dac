/*
 * Turns one matrix object of the parsed model into an OpenCV matrix whose ownership passes to the
 * caller. Both sizes are read and charged to the budget shared by the model's nodes before
 * anything is allocated, then the list fills the matrix row by row. Any refusal surfaces as a
 * ModelFormatException carrying the key path.
 */
using System.Text.Json;
using OpenCvSharp;

namespace Quillmere.Face.Tracker.Model;

/// <summary>Reads the matrix objects ("rows", "cols", "data") of a tracker model file.</summary>
internal static class ModelMatrixReader
{
    internal static Mat Read(ModelNode node, MatType type)
    {
        int rows = ReadDimension(node, "rows");
        int cols = ReadDimension(node, "cols");
        // Widened before multiplying: 65,536 × 65,536 would wrap to 0 in 32 bits and slip past the
        // budget.
        long total = (long)rows * cols;
        node.Budget.Take(total, node.Path);

        ModelNode data = node.Child("data");
        ModelNode.RequireKind(data.Element, JsonValueKind.Array, "a list", data.Path);
        int length = data.Element.GetArrayLength();
        // The fill loops index the target by list position, so this bound keeps them inside it; a
        // shorter list leaves trailing zeros.
        if (length > total)
            throw new ModelFormatException(
                $"{data.Path}: {length} elements, more than rows × cols = {total}");

        // Read straight into the zeroed matrix: no second copy of its elements on the way.
        var mat = new Mat(rows, cols, type, Scalar.All(0));
        try
        {
            if (type == MatType.CV_32SC1) ReadIntegers(data, mat.AsSpan<int>());
            else ReadReals(data, mat.AsSpan<float>());
            return mat;
        }
        catch
        {
            // A refused element would otherwise leave the native memory to the finalizer.
            mat.Dispose();
            throw;
        }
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

    private static void ReadReals(ModelNode data, Span<float> target)
    {
        int k = 0;
        foreach (JsonElement item in data.Element.EnumerateArray())
        {
            // Needs a '.' in the number's text: 0.0 is accepted, 0 is refused as an integer.
            target[k] = ModelNode.ReadReal(item, data.Path, k);
            k++;
        }
    }

    private static void ReadIntegers(ModelNode data, Span<int> target)
    {
        int k = 0;
        foreach (JsonElement item in data.Element.EnumerateArray())
        {
            long value = ModelNode.ReadInteger(item, data.Path, k);
            if (value < int.MinValue || value > int.MaxValue)
                throw new ModelFormatException($"{ModelNode.Where(data.Path, k)}: {value} does not fit a 32-bit integer");
            target[k] = (int)value;
            k++;
        }
    }
}
