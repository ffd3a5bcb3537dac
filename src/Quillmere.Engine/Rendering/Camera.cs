using System.Numerics;

namespace Quillmere.Engine;

/// <summary>
/// A camera looking along its object's +z axis with +y up. An orthographic camera draws the sprites; a
/// perspective camera draws the 3D meshes over them. Cameras draw in order of <see cref="Depth"/>; the lowest
/// clears the window with its background colour. Screen points are pixels from the bottom-left corner.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Orthographic (sprites) or perspective (3D meshes).</summary>
    public bool Orthographic { get; set; } = true;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clipping distance.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Far clipping distance.</summary>
    public float FarClipPlane { get; set; } = 5000f;

    /// <summary>Drawing order; lower draws first.</summary>
    public float Depth { get; set; }

    /// <summary>Clear colour when this camera draws first.</summary>
    public Color BackgroundColor { get; set; } = Color.FromBytes(49, 77, 121);

    /// <summary>The camera tagged "MainCamera", else the first active camera, or null.</summary>
    public static Camera? Main => EngineContext.Current.Rendering.MainCamera;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;

    /// <summary>World to camera space (camera at the origin, looking along +z), column-vector form.</summary>
    public Matrix4x4 WorldToCameraMatrix => ColumnMatrix.Inverse(ColumnMatrix.FromTrs(Transform.Position, Transform.Rotation, Vector3.One));

    /// <summary>Projects a world point to (pixel x from the left, pixel y from the bottom, depth in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ToScreen(ColumnMatrix.MultiplyPoint(WorldToCameraMatrix, world), Screen.Width, Screen.Height);

    /// <summary>The world point at a screen point (pixels from the bottom-left corner; z is the depth in front of the camera).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = Screen.Width;
        var h = Screen.Height;
        var nx = screen.X / w * 2 - 1;
        var ny = screen.Y / h * 2 - 1;
        Vector3 view;
        if (Orthographic)
        {
            view = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, screen.Z);
        }
        else
        {
            var t = MathF.Tan(FieldOfView * MathF.PI / 360f);
            view = new Vector3(nx * t * Aspect * screen.Z, ny * t * screen.Z, screen.Z);
        }
        return ColumnMatrix.MultiplyPoint(ColumnMatrix.FromTrs(Transform.Position, Transform.Rotation, Vector3.One), view);
    }

    internal Vector3 ToScreen(Vector3 view, int width, int height)
    {
        var aspect = height > 0 ? width / (float)height : 1f;
        float nx, ny;
        if (Orthographic)
        {
            nx = view.X / (OrthographicSize * aspect);
            ny = view.Y / OrthographicSize;
        }
        else
        {
            var f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
            var z = MathF.Abs(view.Z) < 1e-6f ? 1e-6f : view.Z;
            nx = view.X * f / aspect / z;
            ny = view.Y * f / z;
        }
        return new Vector3((nx + 1) * 0.5f * width, (ny + 1) * 0.5f * height, view.Z);
    }

    internal override void OnAttached() => EngineContext.Current.Rendering.Register(this);

    internal override void OnDetached() => EngineContext.Current.Rendering.Unregister(this);
}
