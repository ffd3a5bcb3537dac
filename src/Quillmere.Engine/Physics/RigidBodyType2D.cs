namespace Quillmere.Engine;

/// <summary>How a 2D body moves: under forces, only by its velocity, or not at all.</summary>
public enum RigidBodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}
