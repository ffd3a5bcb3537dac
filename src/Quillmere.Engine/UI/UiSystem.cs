/*
 * Walks the canvas trees once per Render, placing and drawing objects, and leaves in hits the
 * rectangles that DispatchPointer later searches. Parents come before children and lower canvases
 * before higher ones, so a later hit lies on top and searches run from the end. Between press and
 * release, pressed, dragging and sliding hold who owns the gesture; BeginPress sets them, Drag
 * uses them and EndPress clears them.
 */
using System.Numerics;

namespace Quillmere.Engine;

/// <summary>
/// Lays out and draws every canvas after the cameras, and turns pointer input into presses, clicks and scrolls.
/// Hit tests use the layout of the last rendered frame; the topmost element under the pointer wins and the
/// press goes to the nearest selectable on it or above it in the hierarchy.
/// </summary>
public sealed class UiSystem
{
    /// <summary>
    /// Clip is the part of the screen left visible by the enclosing scroll views; a point must lie
    /// in both rectangles to count, so content scrolled out of view catches nothing.
    /// </summary>
    private readonly record struct Hit(SceneObject Owner, ScreenRect Rect, ScreenRect Clip);

    private const float DragThreshold = 8f;
    private readonly List<Canvas> canvases = [];
    private readonly List<Hit> hits = [];
    /// <summary>
    /// Shared by all objects of the walk, which works because DrawElements is done with it before
    /// Visit goes down to the children.
    /// </summary>
    private readonly List<UIElement> elementScratch = [];
    private readonly FadedBackend faded = new();
    private Selectable? pressed;
    private ScrollView? dragging;
    private Slider? sliding;
    private Vector2 pressPoint;
    private Vector2 lastPoint;
    private bool dragged;
    private int previousTouches;

    /// <summary>True in a frame whose press landed on a UI element (a button, a card), not on the game behind it.</summary>
    public bool PressWentToUi { get; private set; }

    internal void Register(Canvas canvas) => canvases.Add(canvas);

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Presses, drags and wheel turns of this frame's input.</summary>
    internal void DispatchPointer(InputState input, int screenHeight)
    {
        var touching = input.TouchCount > 0;
        var bottomUp = touching ? input.GetTouch(0) : input.MousePosition;
        // Input counts y from the bottom and layout from the top: on a screen 1080 high, 1000
        // becomes 80.
        var point = new Vector2(bottomUp.X, screenHeight - bottomUp.Y);
        // Only the step from no touches to some starts a press, so a second finger does not start
        // another.
        var down = input.GetMouseButtonDown(0) || (touching && previousTouches == 0);
        var up = input.GetMouseButtonUp(0) || (!touching && previousTouches > 0);
        // On the frame the last finger lifts there is no touch to ask, so the release happens
        // where the finger was last seen. This must run before previousTouches is overwritten.
        if (!touching && previousTouches > 0) point = lastPoint;
        previousTouches = input.TouchCount;

        if (input.ScrollDelta != 0 && FindHandler<ScrollView>(point) is { } wheelTarget)
            wheelTarget.ScrollBy(-input.ScrollDelta * wheelTarget.ScrollSensitivity);

        PressWentToUi = down && IsOverUi(point);
        // A press and release within one frame run both BeginPress and EndPress, so a quick click
        // is not lost.
        if (down) BeginPress(point);
        else if ((dragging is not null || sliding is not null) && (input.GetMouseButton(0) || touching)) Drag(point);
        if (up) EndPress(point);
        lastPoint = point;
    }

    private void BeginPress(Vector2 point)
    {
        pressPoint = point;
        lastPoint = point;
        dragged = false;
        pressed = FindHandler<Selectable>(point);
        // A button inside a scroll view fills both roles: pressed is the button and dragging the
        // view, and movement decides later which one gets the gesture.
        dragging = pressed as ScrollView ?? FindHandler<ScrollView>(point);
        if (pressed is ScrollView) pressed = null;
        if (pressed is { Interactable: true }) pressed.Held = true;
        // A slider takes the press itself and every move while held, however small.
        sliding = pressed as Slider;
        if (sliding is not null) dragging = null;
        Slide(point);
    }

    private void Slide(Vector2 point)
    {
        if (sliding is null) return;
        // The slider needs its rectangle on screen, which is taken from the last render; if it
        // left no hit there, nothing moves.
        foreach (var hit in hits)
            if (hit.Owner == sliding.SceneObject) sliding.PointAt(point.X, hit.Rect);
    }

    private void Drag(Vector2 point)
    {
        if (sliding is not null)
        {
            Slide(point);
            return;
        }
        // Once past the threshold, coming back near the start does not end the drag. Scrolling
        // uses the movement since the last frame, so steps of 5 and 5 pixels scroll by the second
        // 5 only, without a jump.
        if (!dragged && Vector2.Distance(point, pressPoint) < DragThreshold) return;
        dragged = true;
        dragging?.ScrollBy(lastPoint.Y - point.Y);
    }

    /// <summary>
    /// A click needs the release to find the same selectable as the press, with no scroll drag
    /// between. Slider moves never set dragged. The fields are cleared before Press runs, so its
    /// handlers see no gesture in progress.
    /// </summary>
    private void EndPress(Vector2 point)
    {
        var target = pressed;
        pressed = null;
        dragging = null;
        sliding = null;
        if (target is null) return;
        target.Held = false;
        if (dragged || !target.IsAlive) return;
        if (FindHandler<Selectable>(point) == target) target.Press();
    }

    private bool IsOverUi(Vector2 point)
    {
        foreach (var hit in hits)
            if (hit.Rect.Contains(point) && hit.Clip.Contains(point) && hit.Owner.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>
    /// The topmost hit under the point decides alone: its object and then its ancestors are asked,
    /// so a label passes the press to its button. If none has an enabled T the result is null, and
    /// a plain panel therefore shields what lies beneath it.
    /// </summary>
    private T? FindHandler<T>(Vector2 point) where T : Component
    {
        for (var i = hits.Count - 1; i >= 0; i--)
        {
            var hit = hits[i];
            if (!hit.Rect.Contains(point) || !hit.Clip.Contains(point) || !hit.Owner.ActiveInHierarchy) continue;
            for (var o = hit.Owner; o is not null; o = o.Parent)
                if (o.GetComponent<T>() is { IsActiveAndEnabled: true } handler) return handler;
            return null;
        }
        return null;
    }

    /// <summary>Lays out and (unless headless) draws every active canvas.</summary>
    internal void Render(IRenderBackend backend)
    {
        // Rebuilt in headless runs too, so pointer input works without drawing.
        hits.Clear();
        SortCanvases();
        var screen = new ScreenRect(0, 0, backend.ScreenWidth, backend.ScreenHeight);
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var scale = canvas.ScaleFor(backend.ScreenWidth, backend.ScreenHeight);
            var root = canvas.SceneObject;
            for (var i = 0; i < root.Children.Count; i++)
                Visit(root.Children[i], screen, new Vector2(scale), screen, backend, 1f);
        }
    }

    private void Visit(SceneObject o, ScreenRect parent, Vector2 parentScale, ScreenRect clip, IRenderBackend backend, float opacity)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        // Group opacities multiply down the tree: 0.5 inside 0.5 gives 0.25. They do not affect
        // hits, so a fully faded object still catches the pointer.
        if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group) opacity *= group.Alpha;
        // An object without a RectTransform hands its parent's rectangle and scale on to its
        // children.
        var rect = parent;
        var scale = parentScale;
        if (o.GetComponent<RectTransform>() is { } rt)
        {
            rect = rt.Layout(parent, parentScale, out scale);
            rt.ScreenRect = rect;
        }
        // Must come before the children, both to paint them on top and to put their hits later in
        // the list.
        DrawElements(o, rect, MathF.Abs(scale.Y), clip, backend, opacity);

        var scroll = o.GetComponent<ScrollView>();
        // Intersecting keeps a nested scroll view inside the outer one. The view's own elements
        // were drawn above with the outer clip.
        var childClip = scroll is null ? clip : clip.Intersect(rect);
        if (scroll is not null && !backend.IsHeadless) backend.BeginClip(childClip);
        for (var i = 0; i < o.Children.Count; i++)
        {
            var child = o.Children[i];
            if (scroll is not null && child == scroll.Content)
            {
                VisitContent(scroll, child, rect, scale, childClip, backend, opacity);
                continue;
            }
            Visit(child, rect, scale, childClip, backend, opacity);
        }
        if (scroll is not null && !backend.IsHeadless) backend.EndClip();
    }

    private void VisitContent(ScrollView scroll, SceneObject content, ScreenRect view, Vector2 scale, ScreenRect clip, IRenderBackend backend, float opacity)
    {
        // This first layout only measures the height; Visit lays the content out again in the
        // shifted view. With a view of 300 and content of 500, Overflow is 200, and a position of
        // 0.25 shifts it up by 150.
        var natural = content.GetComponent<RectTransform>()?.Layout(view, scale, out _) ?? view;
        scroll.Overflow = MathF.Max(0, natural.Height - view.Height);
        var shift = (1 - scroll.VerticalPosition) * scroll.Overflow;
        // The content hangs from the top of the view and rises as the position falls.
        var shifted = view with { Y = view.Y - shift };
        Visit(content, shifted, scale, clip, backend, opacity);
    }

    private void DrawElements(SceneObject o, ScreenRect rect, float scale, ScreenRect clip, IRenderBackend backend, float opacity)
    {
        // The one wrapper is pointed at the real backend again for each faded object, and full
        // opacity goes round it.
        if (opacity < 1f)
        {
            faded.Inner = backend;
            faded.Opacity = opacity;
            backend = faded;
        }
        elementScratch.Clear();
        o.GetComponents(elementScratch);
        var hittable = false;
        foreach (var element in elementScratch)
        {
            if (!element.IsActiveAndEnabled) continue;
            hittable |= element.RaycastTarget;
            if (!backend.IsHeadless) element.Draw(backend, rect, scale);
        }
        // One hit per object however many elements it has; disabled elements neither draw nor make
        // it hittable.
        if (hittable) hits.Add(new Hit(o, rect, clip));
    }

    /// <summary>
    /// An insertion sort that moves only strictly greater orders, so canvases with equal
    /// SortingOrder keep their relative order from frame to frame. On a list already in order it
    /// makes one comparison per canvas.
    /// </summary>
    private void SortCanvases()
    {
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortingOrder > c.SortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }
}
