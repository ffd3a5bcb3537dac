/*
 * Draws each frame through the active cameras and tells objects when they drop out of view. Render
 * sorts the cameras by depth, then lets each one cull the registered sprites or meshes and mark
 * those it sees with SeenThisFrame. The UI follows, and ReportVisibility turns the marks into
 * IsVisible once every camera has had its turn. A headless backend skips the camera drawing but
 * not the culling, so the marks are set either way.
 */
using System.Numerics;

namespace Quillmere.Engine;

/// <summary>
/// Draws a frame: cameras in order of depth (orthographic ones draw the sprites, perspective ones the meshes),
/// then the UI. Visibility is worked out even without a window, so that objects that leave the view of every
/// camera get their leaving-the-view hook in headless runs too.
/// </summary>
public sealed class RenderSystem
{
    /// <summary>
    /// Center and Size are window pixels with y down, Rotation is clockwise degrees, Depth is the
    /// distance along the camera's z axis, and Order is the index in the sprite list.
    /// </summary>
    private readonly record struct SpriteDraw(SpriteRenderer Renderer, Vector2 Center, Vector2 Size, float Rotation, float Depth, int Order);

    private sealed class SpriteOrder : IComparer<SpriteDraw>
    {
        public static readonly SpriteOrder Instance = new();

        public int Compare(SpriteDraw a, SpriteDraw b)
        {
            // Sorting order outranks depth, so a far sprite with a higher order still covers a
            // near one.
            var c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            if (c != 0) return c;
            // Farther sprites first, so nearer ones cover them.
            c = b.Depth.CompareTo(a.Depth);
            // List.Sort is not stable. The index settles ties, so sprites at equal depth keep
            // their registration order instead of flickering between frames.
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }

    private readonly List<Camera> cameras = [];
    private readonly List<Camera> sortedCameras = [];
    private readonly List<SpriteRenderer> sprites = [];
    private readonly List<MeshRenderer> meshes = [];
    private readonly List<SpriteDraw> spriteDraws = [];

    /// <summary>The screen-space UI.</summary>
    public UiSystem Ui { get; } = new();

    /// <summary>The camera tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera
    {
        // A tagged active camera wins wherever it stands in the list. Otherwise the earliest
        // registered active one is used, whatever its depth.
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.SceneObject.Tag == Camera.MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void Register(Camera camera) => cameras.Add(camera);

    internal void Unregister(Camera camera) => cameras.Remove(camera);

    /// <summary>
    /// A renderer of any other type is ignored, and so is neither drawn nor reported.
    /// </summary>
    internal void Register(Renderer renderer)
    {
        if (renderer is SpriteRenderer s) sprites.Add(s);
        else if (renderer is MeshRenderer m) meshes.Add(m);
    }

    internal void Unregister(Renderer renderer)
    {
        if (renderer is SpriteRenderer s) sprites.Remove(s);
        else if (renderer is MeshRenderer m) meshes.Remove(m);
    }

    internal void DispatchPointer(InputState input, IRenderBackend backend) => Ui.DispatchPointer(input, backend.ScreenHeight);

    internal void Render(IRenderBackend backend)
    {
        var width = backend.ScreenWidth;
        var height = backend.ScreenHeight;
        SortCameras();
        var draw = !backend.IsHeadless;
        // The lowest camera supplies the clear colour; with no active camera the frame is cleared
        // to black.
        if (draw) backend.BeginFrame(sortedCameras.Count > 0 ? sortedCameras[0].BackgroundColor : Color.Black);
        foreach (var camera in sortedCameras)
        {
            if (camera.Orthographic) RenderSprites(camera, width, height, backend, draw);
            else RenderMeshes(camera, width, height, backend, draw);
        }
        Ui.Render(backend);
        if (draw) backend.EndFrame();
        // Must come after all cameras, as being seen by one of them is enough to stay visible.
        ReportVisibility(sprites);
        ReportVisibility(meshes);
    }

    /// <summary>
    /// Insertion sort into a reused list. The strict comparison keeps cameras of equal depth in
    /// registration order: depths 0, 5, 0 become first 0, second 0, 5.
    /// </summary>
    private void SortCameras()
    {
        sortedCameras.Clear();
        foreach (var c in cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            var i = sortedCameras.Count;
            while (i > 0 && sortedCameras[i - 1].Depth > c.Depth) i--;
            sortedCameras.Insert(i, c);
        }
    }

    private void RenderSprites(Camera camera, int width, int height, IRenderBackend backend, bool draw)
    {
        var view = camera.WorldToCameraMatrix;
        // The view is twice OrthographicSize high. At 600 pixels and size 5, one world unit covers
        // 60 pixels.
        var pixelsPerUnit = height / (2f * camera.OrthographicSize);
        var cameraAngle = Angle(camera.Transform.Right);
        spriteDraws.Clear();
        for (var i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            if (!sprite.IsActiveAndEnabled) continue;
            var t = sprite.Transform;
            var p = ColumnMatrix.MultiplyPoint(view, t.Position);
            // Clipping tests only the sprite's centre, in camera space where z is the distance in
            // front of the camera.
            if (p.Z < camera.NearClipPlane || p.Z > camera.FarClipPlane) continue;
            var screen = camera.ToScreen(p, width, height);
            var scale = t.LossyScale;
            // A sprite is a unit quad stretched by its world scale. The absolute value keeps the
            // size positive when an object is mirrored.
            var size = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * pixelsPerUnit;
            var rotation = Angle(t.Right) - cameraAngle;
            // ToScreen counts y from the bottom while the backend counts from the top: at height
            // 600, 450 becomes 150.
            var center = new Vector2(screen.X, height - screen.Y);
            if (!Overlaps(center, size, rotation, width, height)) continue;
            sprite.SeenThisFrame = true;
            // Rotation is counter-clockwise radians here and the backend wants clockwise degrees,
            // so π/2 becomes -90.
            if (draw) spriteDraws.Add(new SpriteDraw(sprite, center, size, -rotation * 180f / MathF.PI, p.Z, i));
        }
        if (!draw) return;
        spriteDraws.Sort(SpriteOrder.Instance);
        foreach (var d in spriteDraws)
            backend.DrawQuad(d.Center, d.Size, d.Rotation, d.Renderer.Color, d.Renderer.Texture);
    }

    private void RenderMeshes(Camera camera, int width, int height, IRenderBackend backend, bool draw)
    {
        var view = camera.WorldToCameraMatrix;
        // Half the field of view in radians, hence 360 and not 180. For 60 degrees this is tan
        // 30°, about 0.577: the view's half height at distance 1.
        var tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var tanX = tanY * (height > 0 ? width / (float)height : 1f);
        var t = camera.Transform;
        if (draw) backend.BeginPerspective(new PerspectiveView(t.Position, t.Forward, t.Up, camera.FieldOfView, camera.NearClipPlane, camera.FarClipPlane));
        for (var i = 0; i < meshes.Count; i++)
        {
            var renderer = meshes[i];
            if (!renderer.IsActiveAndEnabled || renderer.Mesh is not { } mesh) continue;
            var toWorld = renderer.Transform.LocalToWorldMatrix;
            var centre = ColumnMatrix.MultiplyPoint(view, ColumnMatrix.MultiplyPoint(toWorld, mesh.Center));
            var s = renderer.Transform.LossyScale;
            // The largest axis scale is used so the sphere still encloses an unevenly scaled mesh.
            // A unit cube has radius 0.866; scaled by (1, 3, 1) it gets 2.598.
            var radius = mesh.Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            if (!InFrustum(centre, radius, tanX, tanY, camera.NearClipPlane, camera.FarClipPlane)) continue;
            renderer.SeenThisFrame = true;
            if (draw) DrawMesh(backend, mesh, toWorld, renderer.Material.Color);
        }
        if (draw) backend.EndPerspective();
    }

    private static void DrawMesh(IRenderBackend backend, Mesh mesh, in Matrix4x4 toWorld, Color color)
    {
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        for (var i = 0; i < tris.Length; i += 3)
            backend.DrawTriangle3D(ColumnMatrix.MultiplyPoint(toWorld, v[tris[i]]), ColumnMatrix.MultiplyPoint(toWorld, v[tris[i + 1]]), ColumnMatrix.MultiplyPoint(toWorld, v[tris[i + 2]]), color);
        var lines = mesh.Lines;
        for (var i = 0; i < lines.Length; i += 2)
        {
            // Line indices come in pairs but colours one per line, so the line starting at index 4
            // takes colour 2, tinted by the material.
            var lineColor = mesh.LineColors is { } colors ? colors[i / 2] * color : color;
            backend.DrawLine3D(ColumnMatrix.MultiplyPoint(toWorld, v[lines[i]]), ColumnMatrix.MultiplyPoint(toWorld, v[lines[i + 1]]), lineColor);
        }
    }

    /// <summary>
    /// A cheap test that may pass spheres slightly outside the view. The sides get 2r of slack
    /// because they slant: with a half angle of 30° a sphere reaches 1.155r along the axis. With r
    /// 1, z 10 and tanX 0.577, a centre at x 8 is rejected, as 7 exceeds 6.77.
    /// </summary>
    private static bool InFrustum(Vector3 c, float r, float tanX, float tanY, float near, float far)
    {
        if (c.Z + r < near || c.Z - r > far) return false;
        // Behind the camera z is negative and would shrink the allowed width below zero, so it is
        // held at 0.
        var z = MathF.Max(c.Z, 0);
        return MathF.Abs(c.X) - r <= z * tanX + r && MathF.Abs(c.Y) - r <= z * tanY + r;
    }

    private static bool Overlaps(Vector2 center, Vector2 size, float angle, int width, int height)
    {
        // The screen box of the turned quad.
        var cos = MathF.Abs(MathF.Cos(angle));
        var sin = MathF.Abs(MathF.Sin(angle));
        // Half extents of the upright box around the turned quad. A 100 by 20 quad turned 90°
        // gives 10 and 50.
        var halfW = (size.X * cos + size.Y * sin) / 2;
        var halfH = (size.X * sin + size.Y * cos) / 2;
        return center.X + halfW >= 0 && center.X - halfW <= width && center.Y + halfH >= 0 && center.Y - halfH <= height;
    }

    private static float Angle(Vector3 right) => MathF.Atan2(right.Y, right.X);

    /// <summary>
    /// Calls the hook only on the change from visible to not visible, so a renderer that was never
    /// seen gets none. A disabled renderer is not marked by any camera and so counts as having
    /// left. The mark is cleared here for the next frame.
    /// </summary>
    private static void ReportVisibility<T>(List<T> renderers) where T : Renderer
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var was = r.IsVisible;
            r.IsVisible = r.SeenThisFrame;
            r.SeenThisFrame = false;
            if (!was || r.IsVisible || !r.IsAlive) continue;
            // The hook goes to all started, active components of the object, not just to the
            // renderer.
            var components = r.SceneObject.Components;
            for (var j = 0; j < components.Count; j++)
                if (components[j].Started && components[j].IsActiveAndEnabled) components[j].Guard(CallbackKind.OnBecameInvisible);
        }
    }
}
