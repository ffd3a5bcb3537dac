using OpenCvSharp;

namespace Quillmere.Face.Pose;

/// <summary>
/// How a camera frame of W × H pixels is fitted to the display: the main camera's orthographic size, the
/// image-size factor k, the pinhole intrinsics, OpenCV's calibration figures and the overlay camera's field
/// of view. The arithmetic keeps the single precision of the game's own camera code.
/// </summary>
public sealed class CameraFit
{
    private CameraFit() { }

    /// <summary>Frame columns.</summary>
    public int FrameWidth { get; private init; }

    /// <summary>Frame rows.</summary>
    public int FrameHeight { get; private init; }

    /// <summary>Display width over frame width.</summary>
    public float WidthScale { get; private init; }

    /// <summary>Display height over frame height.</summary>
    public float HeightScale { get; private init; }

    /// <summary>True when the frame is fitted to the display's width (width scale below height scale).</summary>
    public bool FitsWidth => WidthScale < HeightScale;

    /// <summary>Orthographic size of the main camera.</summary>
    public float OrthographicSize { get; private init; }

    /// <summary>Image-size factor k.</summary>
    public float ImageSizeFactor { get; private init; }

    /// <summary>Focal length in pixels, fx = fy = max(W, H).</summary>
    public double Fx { get; private init; }

    /// <summary>Vertical focal length (equal to <see cref="Fx"/>).</summary>
    public double Fy { get; private init; }

    /// <summary>Principal point x, W · 0.5.</summary>
    public double Cx { get; private init; }

    /// <summary>Principal point y, H · 0.5.</summary>
    public double Cy { get; private init; }

    /// <summary>Image size (k · W, k · H) in single precision.</summary>
    public (float Width, float Height) ImageSize { get; private init; }

    /// <summary>Horizontal field of view from calibrationMatrixValues, degrees.</summary>
    public double Fovx { get; private init; }

    /// <summary>Vertical field of view from calibrationMatrixValues, degrees.</summary>
    public double Fovy { get; private init; }

    /// <summary>Focal length from calibrationMatrixValues (aperture 0).</summary>
    public double FocalLength { get; private init; }

    /// <summary>Principal point from calibrationMatrixValues.</summary>
    public Point2d PrincipalPoint { get; private init; }

    /// <summary>Aspect ratio from calibrationMatrixValues.</summary>
    public double AspectRatio { get; private init; }

    /// <summary>Horizontal field-of-view scale.</summary>
    public double FovXScale { get; private init; }

    /// <summary>Vertical field-of-view scale.</summary>
    public double FovYScale { get; private init; }

    /// <summary>Field of view of the overlay (perspective) camera, degrees.</summary>
    public float OverlayFieldOfView { get; private init; }

    /// <summary>Fits a <paramref name="frameWidth"/> × <paramref name="frameHeight"/> frame to a display of the given size.</summary>
    public static CameraFit For(int frameWidth, int frameHeight, int displayWidth, int displayHeight)
    {
        if (frameWidth <= 0 || frameHeight <= 0 || displayWidth <= 0 || displayHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(frameWidth),
                $"frame {frameWidth} × {frameHeight} and display {displayWidth} × {displayHeight} must be positive");

        float w = frameWidth, h = frameHeight;
        float widthScale = displayWidth / w;
        float heightScale = displayHeight / h;
        var fitsWidth = widthScale < heightScale;
        float orthographicSize = fitsWidth ? w * displayHeight / displayWidth * 0.5f : h * 0.5f;
        float k = fitsWidth ? (float)displayHeight / displayWidth : 1f;

        double fx = (int)(float)Math.Max(frameWidth, frameHeight);
        double fy = fx;
        double cx = w * 0.5f;
        double cy = h * 0.5f;
        var imageSize = (Width: k * w, Height: k * h);

        using var camMatrix = CameraMatrix(fx, fy, cx, cy);
        // OpenCV takes the image size in whole pixels.
        Cv2.CalibrationMatrixValues(camMatrix, new Size((int)imageSize.Width, (int)imageSize.Height), 0, 0,
            out var fovx, out var fovy, out var focalLength, out var principalPoint, out var aspectRatio);

        var fovXScale = FieldOfViewScale(imageSize.Width, (float)fx, (float)cx);
        var fovYScale = FieldOfViewScale(imageSize.Height, (float)fx, (float)cy);

        return new CameraFit
        {
            FrameWidth = frameWidth,
            FrameHeight = frameHeight,
            WidthScale = widthScale,
            HeightScale = heightScale,
            OrthographicSize = orthographicSize,
            ImageSizeFactor = k,
            Fx = fx,
            Fy = fy,
            Cx = cx,
            Cy = cy,
            ImageSize = imageSize,
            Fovx = fovx,
            Fovy = fovy,
            FocalLength = focalLength,
            PrincipalPoint = principalPoint,
            AspectRatio = aspectRatio,
            FovXScale = fovXScale,
            FovYScale = fovYScale,
            OverlayFieldOfView = (float)(fitsWidth ? fovXScale * fovx : fovYScale * fovy),
        };
    }

    /// <summary>A new 3 × 3 CV_64FC1 intrinsics matrix [[fx, 0, cx], [0, fy, cy], [0, 0, 1]] (the caller owns it).</summary>
    public Mat NewCameraMatrix() => CameraMatrix(Fx, Fy, Cx, Cy);

    private static Mat CameraMatrix(double fx, double fy, double cx, double cy)
    {
        var m = new Mat(3, 3, MatType.CV_64FC1, Scalar.All(0));
        m.Set(0, 0, fx);
        m.Set(0, 2, cx);
        m.Set(1, 1, fy);
        m.Set(1, 2, cy);
        m.Set(2, 2, 1.0);
        return m;
    }

    // Each angle in single precision from single-precision arguments; the quotient in double.
    private static double FieldOfViewScale(float size, float f, float c)
    {
        float full = 2 * MathF.Atan(size / (2 * f));
        float split = MathF.Atan2(c, f) + MathF.Atan2(size - c, f);
        return (double)full / split;
    }
}
