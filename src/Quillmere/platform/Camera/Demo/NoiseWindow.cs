using OpenCvSharp;

namespace Quillmere.Platform.Camera.Demo;

/// <summary>One frame's sensor noise: the noise field it adds and the window of that field.</summary>
public readonly record struct NoiseWindow(int Field, Rect Window);
