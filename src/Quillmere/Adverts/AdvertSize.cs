namespace Quillmere.Adverts;

/// <summary>A banner's size in device-independent pixels.</summary>
public readonly record struct AdvertSize(int Width, int Height);
