namespace Quillmere.Face.Tracker;

/// <summary>
/// One vector width of single-precision lanes, for kernels written once and specialised by the JIT
/// for each width (a struct type argument inlines every member).
/// </summary>
internal unsafe interface IFloatLanes<TVector> where TVector : struct
{
    static abstract int Count { get; }

    static abstract TVector Zero { get; }

    static abstract TVector Load(float* source);

    static abstract TVector Broadcast(float value);

    /// <summary>a · b + c rounded once, lane by lane.</summary>
    static abstract TVector MultiplyAdd(TVector a, TVector b, TVector c);

    static abstract void Store(TVector value, float* target);

    /// <summary>A vector whose lower half is read at <paramref name="lower"/> and upper half at <paramref name="upper"/>.</summary>
    static abstract TVector LoadHalves(float* lower, float* upper);

    static abstract void StoreHalves(TVector value, float* lower, float* upper);
}
