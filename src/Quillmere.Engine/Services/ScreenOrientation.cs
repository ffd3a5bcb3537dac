namespace Quillmere.Engine;

/// <summary>How the display is held.</summary>
public enum ScreenOrientation
{
    Portrait,
    LandscapeLeft,
}
