using OpenCvSharp;

namespace Quillmere.Tools.Conditions;

/// <summary>
/// A room behind the player, made from a seed: a wall whose light changes slowly across the frame, a few pieces of
/// furniture and shelves with soft edges, and a fine texture; the cascade sees clutter, as in a real camera's frame.
/// </summary>
public static class Backdrop
{
    /// <summary>A new backdrop (CV_32FC1, grey levels) of <paramref name="size"/>; the caller owns it.</summary>
    public static Mat Make(Size size, int seed)
    {
        var random = new Random(seed);
        double wall = 90 + 80 * random.NextDouble();
        using var coarse = new Mat(4, 5, MatType.CV_32FC1);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 5; x++)
                coarse.Set(y, x, (float)(wall + 50 * (random.NextDouble() - 0.5)));
        var room = new Mat();
        Cv2.Resize(coarse, room, size, 0, 0, InterpolationFlags.Cubic);
        int pieces = 3 + random.Next(4);
        for (int k = 0; k < pieces; k++)
        {
            int w = (int)(size.Width * (0.1 + 0.35 * random.NextDouble())), h = (int)(size.Height * (0.05 + 0.5 * random.NextDouble()));
            var r = new Rect(random.Next(-w / 2, size.Width - w / 2), random.Next(-h / 2, size.Height - h / 2), w, h);
            Cv2.Rectangle(room, r, Scalar.All(wall + 110 * (random.NextDouble() - 0.5)), -1);
        }
        using var texture = Noise.Gaussian(size, 6, new RNG((ulong)seed * 31 + 5));
        Cv2.GaussianBlur(room, room, new Size(0, 0), 2.5);
        Cv2.GaussianBlur(texture, texture, new Size(0, 0), 1.2);
        Cv2.Add(room, texture, room);
        return room;
    }
}
