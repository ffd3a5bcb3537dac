using OpenCvSharp;
using Quillmere.Face.Landmarks;

namespace Quillmere.FaceInput;

/// <summary>
/// Shows on the camera picture whose face the game follows: a yellow frame around the player's face once it has made its
/// raise, "You" over its top right corner ("Built-in face" when that face is the game's own), and a thin frame around each face in view
/// while the player is still being chosen among several.
/// </summary>
public static class FollowedFaceMarker
{
    private static readonly Scalar Player = new(255, 214, 64, 255), Candidate = new(255, 255, 255, 255), Shade = new(20, 24, 36, 255);

    /// <summary>
    /// Draws the marks for <paramref name="sets"/> on <paramref name="frame"/> (RGBA); <paramref name="chosen"/>: the
    /// first set is the player's; <paramref name="builtInFace"/>: the picture is the game's own face, not the player.
    /// </summary>
    public static void Draw(Mat frame, IReadOnlyList<Point2d[]> sets, bool chosen, bool builtInFace = false)
    {
        if (sets.Count == 0 || (!chosen && sets.Count < 2)) return;
        foreach (var set in chosen ? sets.Take(1) : sets)
        {
            var box = Around(set, frame);
            Cv2.Rectangle(frame, box, chosen ? Player : Candidate, chosen ? 3 : 1, LineTypes.AntiAlias);
            if (chosen) Label(frame, box, builtInFace ? "Built-in face" : "You");
        }
    }

    private const double TextScale = 0.6;
    private const int TextThickness = 2, TextPad = 4;

    // Over the frame's top right corner, on a dark band: the start card covers the picture's left, and a light wall or
    // shirt behind yellow letters leaves them hard to read. A few letters: OpenCV's own text is quick enough.
    private static void Label(Mat frame, Rect box, string text)
    {
        var size = Cv2.GetTextSize(text, HersheyFonts.HersheySimplex, TextScale, TextThickness, out int baseline);
        int x = Math.Clamp(box.Right - size.Width - TextPad, 0, Math.Max(0, frame.Cols - size.Width - TextPad));
        int y = Math.Max(size.Height + TextPad, box.Y - TextPad - baseline);
        var band = new Rect(x - TextPad, y - size.Height - TextPad, size.Width + 2 * TextPad, size.Height + baseline + 2 * TextPad)
            .Intersect(new Rect(0, 0, frame.Cols, frame.Rows));
        if (band.Width > 0 && band.Height > 0)
        {
            using var under = new Mat(frame, band);
            under.SetTo(Shade);
        }
        Cv2.PutText(frame, text, new Point(x, y), HersheyFonts.HersheySimplex, TextScale, Player, TextThickness, LineTypes.AntiAlias);
    }

    // The face's points with a little room, kept in the picture.
    private static Rect Around(Point2d[] set, Mat frame)
    {
        double eyes = LandmarkLayout.EyeDistance(set);
        double margin = 0.3 * eyes;
        int left = (int)Math.Max(0, set.Min(p => p.X) - margin), top = (int)Math.Max(0, set.Min(p => p.Y) - 1.2 * eyes);
        int right = (int)Math.Min(frame.Cols - 1, set.Max(p => p.X) + margin), bottom = (int)Math.Min(frame.Rows - 1, set.Max(p => p.Y) + margin);
        return new Rect(left, top, Math.Max(1, right - left), Math.Max(1, bottom - top));
    }
}
