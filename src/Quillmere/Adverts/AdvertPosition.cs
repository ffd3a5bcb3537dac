namespace Quillmere.Adverts;

/// <summary>Where a banner sits relative to the screen.</summary>
public enum AdvertPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
