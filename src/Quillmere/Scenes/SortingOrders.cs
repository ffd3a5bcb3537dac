namespace Quillmere.Scenes;

/// <summary>Drawing order of the game scene's layers, back to front.</summary>
public static class SortingOrders
{
    /// <summary>The sky.</summary>
    public const int Backdrop = -100;
    /// <summary>Far clouds.</summary>
    public const int Clouds = -98;
    /// <summary>The far skyline; the face camera's picture hangs in front of it.</summary>
    public const int Skyline = -96;
    /// <summary>The face camera's picture, and its frame just in front.</summary>
    public const int CameraPicture = -90;
    /// <summary>Pipe shafts.</summary>
    public const int Pipes = 0;
    /// <summary>Pipe lips, over their shafts.</summary>
    public const int PipeCaps = 1;
    /// <summary>The ground strip, over the pipes' lower ends.</summary>
    public const int Ground = 10;
    /// <summary>The flying body, over everything in the world.</summary>
    public const int Player = 20;
}
