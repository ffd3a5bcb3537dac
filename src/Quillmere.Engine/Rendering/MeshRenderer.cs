namespace Quillmere.Engine;

/// <summary>Draws a 3D <see cref="Mesh"/> in its object's space, seen by perspective cameras.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh to draw.</summary>
    public Mesh? Mesh { get; set; }
}
