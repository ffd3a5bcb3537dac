using System.Numerics;

namespace Quillmere.Engine;

/// <summary>
/// Lays out and draws every canvas after the cameras, and turns pointer input into presses, clicks and scrolls.
/// Hit tests use the layout of the last rendered frame; the topmost element under the pointer wins and the
/// press goes to the nearest selectable on it or above it in the hierarchy. It also keeps the keyboard's focus:
/// one selectable at a time, moved in reading order or towards a side, and pressed as a click would.
/// </summary>
public sealed class UiSystem
{
    /// <summary>
    /// Clip is the part of the screen left visible by the enclosing scroll views; a point must lie
    /// in both rectangles to count, so content scrolled out of view catches nothing.
    /// </summary>
    private readonly record struct Hit(SceneObject Owner, ScreenRect Rect, ScreenRect Clip);

    private const float DragThreshold = 8f;
    private static readonly Color FocusRing = new(1f, 0.93f, 0.55f);
    private readonly List<Canvas> canvases = [];
    private readonly List<FocusScope> scopes = [];
    private readonly List<(Selectable Selectable, ScreenRect Rect)> candidates = [];
    private readonly List<Hit> hits = [];
    private readonly List<UIElement> elementScratch = [];
    private readonly FadedBackend faded = new();
    private Selectable? pressed;
    private ScrollView? dragging;
    private Slider? sliding;
    private Vector2 pressPoint;
    private Vector2 lastPoint;
    private bool dragged;
    private int previousTouches;
    private Selectable? hovered;
    private Selectable? focused;

    /// <summary>True in a frame whose press landed on a UI element (a button, a card), not on the game behind it.</summary>
    public bool PressWentToUi { get; private set; }

    internal void Register(Canvas canvas) => canvases.Add(canvas);

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(FocusScope scope) => scopes.Add(scope);

    internal void Unregister(FocusScope scope) => scopes.Remove(scope);

    /// <summary>
    /// The selectable the keys have focused, while it still shows, takes presses and lies in the focus scope on top
    /// (a box opened over it takes the keys); else null.
    /// </summary>
    public Selectable? Focused =>
        focused is { IsAlive: true, IsActiveAndEnabled: true, Interactable: true } && focused.SceneObject.ActiveInHierarchy
        && (TopScope() is not { } scope || IsUnder(focused.SceneObject, scope.SceneObject)) ? focused : null;

    /// <summary>Focuses <paramref name="target"/> (none: no focus), showing it as focused.</summary>
    public void Focus(Selectable? target)
    {
        if (focused is not null) focused.ShowsFocus = false;
        focused = target;
        if (target is not null) target.ShowsFocus = true;
    }

    /// <summary>
    /// Moves the focus <paramref name="step"/> places along the reading order (rows from the top, each from the
    /// left) of the selectables on screen, round at the ends; false when there is none.
    /// </summary>
    public bool MoveFocus(int step)
    {
        var order = Navigable();
        if (order.Count == 0) return false;
        var at = order.FindIndex(c => c.Selectable == Focused);
        var next = at < 0 ? (step > 0 ? 0 : order.Count - 1) : ((at + step) % order.Count + order.Count) % order.Count;
        Focus(order[next].Selectable);
        return true;
    }

    /// <summary>
    /// Moves the focus to the nearest selectable towards <paramref name="direction"/> (screen axes, y down); a
    /// focused slider moves its value instead along its own axis. Without a focus the first (down, right) or the
    /// last (up, left) in reading order takes it. False when nothing lies that way.
    /// </summary>
    public bool MoveFocus(System.Numerics.Vector2 direction)
    {
        var order = Navigable();
        var current = Focused;
        var from = order.FindIndex(c => c.Selectable == current);
        if (from < 0)
        {
            if (order.Count == 0) return false;
            Focus(order[direction.X + direction.Y > 0 ? 0 : order.Count - 1].Selectable);
            return true;
        }
        if (direction.Y == 0 && current!.Step(MathF.Sign(direction.X))) return true;
        var here = order[from].Rect;
        Selectable? best = null;
        (bool OffLine, float Score) bestScore = (true, float.MaxValue);
        foreach (var (selectable, rect) in order)
        {
            var v = rect.Center - here.Center;
            var along = Vector2.Dot(v, direction);
            if (selectable == current || along <= 0) continue;
            // What shares the row (or the column) comes first; then straight ahead beats a nearer one off to the side.
            var inLine = direction.Y == 0 ? rect.Y < here.Bottom && here.Y < rect.Bottom : rect.X < here.Right && here.X < rect.Right;
            var score = (!inLine, along + 2f * MathF.Abs(v.X * direction.Y - v.Y * direction.X));
            if (best is null || score.CompareTo(bestScore) < 0) (best, bestScore) = (selectable, score);
        }
        if (best is null) return false;
        Focus(best);
        return true;
    }

    /// <summary>Presses the focused selectable as a click would; false when nothing has the focus (or a group holds it back).</summary>
    public bool PressFocused()
    {
        if (Focused is not { } target || HeldBack(target)) return false;
        target.Press();
        return true;
    }

    // The selectables that showed in the last frame, inside the focus scope drawn last, in reading order.
    private List<(Selectable Selectable, ScreenRect Rect)> Navigable()
    {
        candidates.Clear();
        var scope = TopScope();
        foreach (var hit in hits)
        {
            if (!hit.Owner.ActiveInHierarchy || hit.Owner.GetComponent<Selectable>() is not { IsActiveAndEnabled: true, Interactable: true } s || s is ScrollView || HeldBack(s)) continue;
            if (hit.Rect.Intersect(hit.Clip) is { Width: <= 0 } or { Height: <= 0 }) continue;
            if (scope is not null && !IsUnder(hit.Owner, scope.SceneObject)) continue;
            if (candidates.Exists(c => c.Selectable == s)) continue;
            candidates.Add((s, hit.Rect));
        }
        candidates.Sort(static (a, b) => a.Rect.Y.CompareTo(b.Rect.Y));
        // Rows: what starts within half a height of a row's first joins it; each row reads from the left.
        for (var start = 0; start < candidates.Count;)
        {
            var end = start + 1;
            var first = candidates[start].Rect;
            while (end < candidates.Count && candidates[end].Rect.Y < first.Y + first.Height / 2) end++;
            candidates.Sort(start, end - start, Comparer<(Selectable Selectable, ScreenRect Rect)>.Create(static (a, b) => a.Rect.X.CompareTo(b.Rect.X)));
            start = end;
        }
        return candidates;
    }

    private FocusScope? TopScope()
    {
        FocusScope? top = null;
        var topIndex = -1;
        foreach (var scope in scopes)
        {
            if (!scope.IsActiveAndEnabled || !scope.SceneObject.ActiveInHierarchy) continue;
            for (var i = hits.Count - 1; i > topIndex; i--)
            {
                if (!IsUnder(hits[i].Owner, scope.SceneObject)) continue;
                (top, topIndex) = (scope, i);
                break;
            }
        }
        return top;
    }

    // A group above that holds presses back for now.
    private static bool HeldBack(Selectable s)
    {
        for (var o = s.SceneObject; o is not null; o = o.Parent)
            if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Interactable: false }) return true;
        return false;
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>Presses, drags and wheel turns of this frame's input.</summary>
    internal void DispatchPointer(InputState input, int screenHeight)
    {
        var touching = input.TouchCount > 0;
        var bottomUp = touching ? input.GetTouch(0) : input.MousePosition;
        var point = new Vector2(bottomUp.X, screenHeight - bottomUp.Y);
        var down = input.GetMouseButtonDown(0) || (touching && previousTouches == 0);
        var up = input.GetMouseButtonUp(0) || (!touching && previousTouches > 0);
        if (!touching && previousTouches > 0) point = lastPoint;
        previousTouches = input.TouchCount;

        if (input.ScrollDelta != 0 && FindHandler<ScrollView>(point) is { } wheelTarget)
            wheelTarget.ScrollBy(-input.ScrollDelta * wheelTarget.ScrollSensitivity);

        PressWentToUi = down && IsOverUi(point);
        // A touch has no hover; a mouse hovers where it stands.
        Hover(touching ? null : FindHandler<Selectable>(point));
        if (down)
        {
            // The pointer took over from the keys: their focus no longer shows.
            Focus(null);
            BeginPress(point);
        }
        else if ((dragging is not null || sliding is not null) && (input.GetMouseButton(0) || touching)) Drag(point);
        if (up) EndPress(point);
        lastPoint = point;
    }

    private void Hover(Selectable? target)
    {
        if (target == hovered) return;
        if (hovered is not null) hovered.Hovered = false;
        hovered = target;
        if (target is not null) target.Hovered = true;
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

    private T? FindHandler<T>(Vector2 point) where T : Component
    {
        for (var i = hits.Count - 1; i >= 0; i--)
        {
            var hit = hits[i];
            if (!hit.Rect.Contains(point) || !hit.Clip.Contains(point) || !hit.Owner.ActiveInHierarchy) continue;
            for (var o = hit.Owner; o is not null; o = o.Parent)
                if (o.GetComponent<T>() is { IsActiveAndEnabled: true } handler) return handler is Selectable s && HeldBack(s) ? null : handler;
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
        if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group) opacity *= group.Alpha;
        var rect = parent;
        var scale = parentScale;
        if (o.GetComponent<RectTransform>() is { } rt)
        {
            rect = rt.Layout(parent, parentScale, out scale);
            rt.ScreenRect = rect;
        }
        DrawElements(o, rect, MathF.Abs(scale.Y), clip, backend, opacity);
        var childArea = rect;
        if (o.GetComponent<Selectable>() is { State: SelectionState.Pressed, PressedOffset: var sink } && sink != Vector2.Zero)
            childArea = rect with { X = rect.X + sink.X * scale.X, Y = rect.Y - sink.Y * scale.Y };

        var scroll = o.GetComponent<ScrollView>();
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
            Visit(child, childArea, scale, childClip, backend, opacity);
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
        if (hittable) hits.Add(new Hit(o, rect, clip));
        if (!backend.IsHeadless && o.GetComponent<Selectable>() is { ShowsFocus: true, FocusedTexture: null, State: SelectionState.Focused })
        {
            var gap = MathF.Max(2, 3 * scale);
            backend.DrawRectOutline(new ScreenRect(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap), MathF.Max(2, 3 * scale), FocusRing);
        }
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
