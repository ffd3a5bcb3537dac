using System.Numerics;

namespace Quillmere.Engine;

/// <summary>A perspective camera as the backend needs it, in engine world space (y up, the camera looking along its +z).</summary>
public readonly record struct PerspectiveView(Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView, float Near, float Far);
