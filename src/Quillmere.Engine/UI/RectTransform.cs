using System.Numerics;

namespace Quillmere.Engine;

/// <summary>
/// Layout of a UI object inside its parent's rectangle, in reference pixels with y up: the anchor is a point of
/// the parent (0..1 each way), the pivot a point of this rectangle placed at anchor + <see cref="AnchoredPosition"/>.
/// With <see cref="Stretch"/> the rectangle fills the parent minus <see cref="Inset"/> on each side.
/// The object's local scale scales the rectangle about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Point of the parent rectangle the layout hangs from, (0,0) bottom-left to (1,1) top-right.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Point of this rectangle placed at the anchor.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset from the anchor, in reference pixels, y up.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Width and height in reference pixels.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Fill the parent rectangle instead of using the anchor and size.</summary>
    public bool Stretch { get; set; }

    /// <summary>Margin kept from each side of the parent when stretching, in reference pixels.</summary>
    public float Inset { get; set; }

    /// <summary>Where the rectangle was on the window in the last rendered frame (pixels, top-left origin).</summary>
    public ScreenRect ScreenRect { get; internal set; }

    /// <summary>Places the rectangle: anchor and pivot at the same point of parent and self, offset and size in reference pixels.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        Anchor = anchor;
        Pivot = anchor;
        AnchoredPosition = offset;
        Size = size;
        return this;
    }

    internal ScreenRect Layout(ScreenRect parent, Vector2 parentScale, out Vector2 scale)
    {
        var local = Transform.LocalScale;
        scale = parentScale * new Vector2(local.X, local.Y);
        if (Stretch)
        {
            var inset = Inset * parentScale;
            var inner = new ScreenRect(parent.X + inset.X, parent.Y + inset.Y, MathF.Max(0, parent.Width - 2 * inset.X), MathF.Max(0, parent.Height - 2 * inset.Y));
            var px = inner.X + Pivot.X * inner.Width;
            var py = inner.Bottom - Pivot.Y * inner.Height;
            var w = inner.Width * MathF.Abs(local.X);
            var h = inner.Height * MathF.Abs(local.Y);
            return new ScreenRect(px - Pivot.X * w, py - (1 - Pivot.Y) * h, w, h);
        }
        var anchorX = parent.X + Anchor.X * parent.Width;
        var anchorY = parent.Bottom - Anchor.Y * parent.Height;
        var pivotX = anchorX + AnchoredPosition.X * parentScale.X;
        var pivotY = anchorY - AnchoredPosition.Y * parentScale.Y;
        var width = Size.X * MathF.Abs(scale.X);
        var height = Size.Y * MathF.Abs(scale.Y);
        return new ScreenRect(pivotX - Pivot.X * width, pivotY - (1 - Pivot.Y) * height, width, height);
    }
}
