using OpenCvSharp;

namespace Quillmere.DemoFace;

/// <summary>One frame's sensor noise: the noise field it adds and the window of that field.</summary>
public readonly record struct NoiseWindow(int Field, Rect Window);
