namespace Quillmere.Face.Tracker.Model;

/// <summary>
/// How many matrix elements one model file may still ask for. A "data" list may be shorter than rows × cols
/// (the rest is 0), so the sizes alone decide what a load allocates: a few bytes of file could otherwise ask
/// for gigabytes, one matrix at a time.
/// </summary>
internal sealed class ModelBudget(long elements)
{
    /// <summary>
    /// Elements of all the matrices of one model together: 4,194,304 (16 MB of single-precision values), over a
    /// hundred times the shipped model's 33,000.
    /// </summary>
    internal const long ModelElements = 1 << 22;

    private long left = elements;

    /// <summary>A budget for one whole model.</summary>
    internal static ModelBudget ForModel() => new(ModelElements);

    /// <summary>Takes <paramref name="count"/> elements for the matrix at <paramref name="path"/>, or fails before anything is allocated.</summary>
    internal void Take(long count, string path)
    {
        if (count > left)
            throw new ModelFormatException(
                $"{path}: {count:N0} elements would take the model past its {ModelElements:N0} elements in all ({ModelElements - left:N0} taken before it)");
        left -= count;
    }
}
