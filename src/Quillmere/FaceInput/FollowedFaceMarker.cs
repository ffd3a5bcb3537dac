using OpenCvSharp;
using Quillmere.Face.Landmarks;

namespace Quillmere.FaceInput;

/// <summary>
/// Shows on the camera picture whose face the game follows: a yellow frame and "You" around the player's face once it
/// has made its raise ("Built-in face" when that face is the game's own), and a thin frame around each face in view
/// while the player is still being chosen among several.
/// </summary>
public static class FollowedFaceMarker
{
    private static readonly Scalar Player = new(255, 214, 64, 255), Candidate = new(255, 255, 255, 255);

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
            // A few letters: OpenCV's own text is quick enough.
            if (chosen) Cv2.PutText(frame, builtInFace ? "Built-in face" : "You", new Point(box.X + 4, Math.Max(16, box.Y - 6)), HersheyFonts.HersheySimplex, 0.6, Player, 2, LineTypes.AntiAlias);
        }
    }

    // The face's points with a little room, kept in the picture.
    private static Rect Around(Point2d[] set, Mat frame)
    {
        double eyes = LandmarkLayout.Distance(set[LandmarkLayout.LeftEyeCentre], set[LandmarkLayout.RightEyeCentre]);
        double margin = 0.3 * eyes;
        int left = (int)Math.Max(0, set.Min(p => p.X) - margin), top = (int)Math.Max(0, set.Min(p => p.Y) - 1.2 * eyes);
        int right = (int)Math.Min(frame.Cols - 1, set.Max(p => p.X) + margin), bottom = (int)Math.Min(frame.Rows - 1, set.Max(p => p.Y) + margin);
        return new Rect(left, top, Math.Max(1, right - left), Math.Max(1, bottom - top));
    }
}
