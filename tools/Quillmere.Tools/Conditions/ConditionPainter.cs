using OpenCvSharp;

namespace Quillmere.Tools.Conditions;

/// <summary>
/// Paints the camera frames of one condition for one player (and bystander): the room, the faces, a hand, then what
/// the light and the camera do (the lamps, the tone curve, 8 bits, sensor noise, JPEG). Seeded; not thread-safe.
/// </summary>
public sealed class ConditionPainter : IDisposable
{
    /// <summary>The noise of every camera, grey levels.</summary>
    public const double BaseNoise = 2;

    private readonly Condition condition;
    private readonly FacePainter player;
    private readonly FacePainter? bystander;
    private readonly Mat room;
    private readonly Mat canvas = new();
    private readonly RNG rng;

    /// <summary>A painter of <paramref name="condition"/>'s frames of <paramref name="player"/> (and <paramref name="bystander"/>).</summary>
    public ConditionPainter(Condition condition, Data.LabelledFace player, Data.LabelledFace? bystander, int seed)
    {
        this.condition = condition;
        var random = new Random(seed);
        this.player = new FacePainter(player, condition.PlayerEyes) { ClothesGrey = 30 + 170 * random.NextDouble() };
        if (bystander is not null && condition.BystanderSize > 0)
            this.bystander = new FacePainter(bystander, Condition.CloseUpEyes * condition.BystanderSize) { ClothesGrey = 30 + 170 * random.NextDouble() };
        room = Backdrop.Make(Condition.FrameSize, seed);
        rng = new RNG((ulong)seed * 7_919 + 3);
    }

    /// <summary>
    /// The frame <paramref name="frame"/> (CV_8UC1; the caller owns it), with where the player's and the bystander's
    /// slots are in it (null for a face out of view).
    /// </summary>
    public (Mat Frame, Point2d[]? Player, Point2d[]? Bystander) Paint(ConditionFrame frame)
    {
        room.CopyTo(canvas);
        Point2d[]? bystanderSlots = null, playerSlots = null;
        // The bystander stands behind the player when smaller, in front when bigger.
        bool bystanderInFront = condition.BystanderSize > condition.Size;
        if (bystander is not null && frame.Bystander is { Present: true } b && !bystanderInFront)
            bystanderSlots = bystander.Paint(canvas, b, condition.BystanderAt);
        if (frame.Player.Present)
        {
            playerSlots = player.Paint(canvas, frame.Player, condition.PlayerAt, frame.Blur, frame.BlurDegrees);
            HandPainter.Paint(canvas, playerSlots, frame.Hand, frame.HandCover, player.SkinGrey, rng);
        }
        if (bystander is not null && frame.Bystander is { Present: true } front && bystanderInFront)
            bystanderSlots = bystander.Paint(canvas, front, condition.BystanderAt);
        Light(frame, playerSlots);
        var image = new Mat();
        canvas.ConvertTo(image, MatType.CV_8UC1);
        Sensor(image);
        return (image, playerSlots, bystanderSlots);
    }

    private void Light(ConditionFrame frame, Point2d[]? playerSlots)
    {
        if (frame.SideLamp != 0)
        {
            // Bright on the image left of the face, falling off across it to its right.
            double x0 = playerSlots?.Average(p => p.X) ?? condition.PlayerAt.X, width = 1.2 * condition.PlayerEyes;
            var gains = new float[canvas.Cols];
            for (int x = 0; x < gains.Length; x++) gains[x] = (float)(frame.Gain * (1 - frame.SideLamp * Math.Tanh((x - x0) / width)));
            using var row = Mat.FromPixelData(1, gains.Length, MatType.CV_32FC1, gains);
            using var map = new Mat();
            Cv2.Repeat(row, canvas.Rows, 1, map);
            Cv2.Multiply(canvas, map, canvas);
        }
        else if (frame.Gain != 1)
        {
            canvas.ConvertTo(canvas, MatType.CV_32FC1, frame.Gain);
        }
        if (condition.Gamma == 1) return;
        Cv2.Max(canvas, Scalar.All(0), canvas);
        canvas.ConvertTo(canvas, MatType.CV_32FC1, 1 / 255.0);
        Cv2.Pow(canvas, condition.Gamma, canvas);
        canvas.ConvertTo(canvas, MatType.CV_32FC1, 255);
    }

    private void Sensor(Mat image)
    {
        double sigma = Math.Sqrt(BaseNoise * BaseNoise + condition.Noise * condition.Noise);
        using (var noise = new Mat(image.Size(), MatType.CV_16SC1))
        using (var mean = InputArray.Create(Scalar.All(0)))
        using (var deviation = InputArray.Create(Scalar.All(sigma)))
        using (var wide = new Mat())
        {
            rng.Fill(noise, DistributionType.Normal, mean, deviation);
            image.ConvertTo(wide, MatType.CV_16SC1);
            Cv2.Add(wide, noise, wide);
            wide.ConvertTo(image, MatType.CV_8UC1);
        }
        if (condition.JpegQuality <= 0) return;
        Cv2.ImEncode(".jpg", image, out byte[] jpeg, new ImageEncodingParam(ImwriteFlags.JpegQuality, condition.JpegQuality));
        using var decoded = Cv2.ImDecode(jpeg, ImreadModes.Grayscale);
        decoded.CopyTo(image);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        player.Dispose();
        bystander?.Dispose();
        room.Dispose();
        canvas.Dispose();
    }
}
