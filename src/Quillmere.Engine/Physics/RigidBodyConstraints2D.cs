namespace Quillmere.Engine;

/// <summary>Constraint flags of a 2D body.</summary>
[Flags]
public enum RigidBodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}
