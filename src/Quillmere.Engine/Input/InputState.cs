using System.Numerics;

namespace Quillmere.Engine;

/// <summary>
/// The input of the current frame, and the queue that fills the next frame. Backends and tests queue events;
/// the loop moves the queue into the current frame when it polls. Screen positions are pixels with the origin
/// at the bottom-left corner, y up.
/// </summary>
public sealed class InputState
{
    private const int MouseButtonCount = 3;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] buttonDown = new bool[MouseButtonCount], buttonUp = new bool[MouseButtonCount], buttonHeld = new bool[MouseButtonCount];
    private readonly bool[] nextButtonDown = new bool[MouseButtonCount], nextButtonUp = new bool[MouseButtonCount], nextButtonHeld = new bool[MouseButtonCount];
    private readonly bool[] keyDown = new bool[KeyCount], keyUp = new bool[KeyCount], keyHeld = new bool[KeyCount];
    private readonly bool[] nextKeyDown = new bool[KeyCount], nextKeyUp = new bool[KeyCount], nextKeyHeld = new bool[KeyCount];
    private readonly List<Vector2> touches = [], nextTouches = [];
    private Vector2 nextMousePosition;
    private float nextScroll;
    private bool pendingRelease;

    /// <summary>The mouse position in screen pixels (origin bottom-left).</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse wheel movement this frame (positive away from the user).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Touches on the screen this frame.</summary>
    public int TouchCount => touches.Count;

    /// <summary>The position of touch <paramref name="index"/> (origin bottom-left).</summary>
    public Vector2 GetTouch(int index) => touches[index];

    /// <summary>The mouse button went down this frame.</summary>
    public bool GetMouseButtonDown(int button) => Valid(button) && buttonDown[button];

    /// <summary>The mouse button was released this frame.</summary>
    public bool GetMouseButtonUp(int button) => Valid(button) && buttonUp[button];

    /// <summary>The mouse button is held.</summary>
    public bool GetMouseButton(int button) => Valid(button) && buttonHeld[button];

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => keyDown[(int)key];

    /// <summary>The key was released this frame.</summary>
    public bool GetKeyUp(Key key) => keyUp[(int)key];

    /// <summary>The key is held.</summary>
    public bool GetKey(Key key) => keyHeld[(int)key];

    /// <summary>Queues a press of a mouse button for the next frame.</summary>
    public void QueueMouseButtonDown(int button)
    {
        if (!Valid(button)) return;
        nextButtonDown[button] = true;
        nextButtonHeld[button] = true;
    }

    /// <summary>Queues a release of a mouse button for the next frame (after a press queued in the same poll, both count).</summary>
    public void QueueMouseButtonUp(int button)
    {
        if (!Valid(button)) return;
        nextButtonUp[button] = true;
        nextButtonHeld[button] = false;
    }

    /// <summary>Queues a held mouse button for the next frame.</summary>
    public void QueueMouseButtonHeld(int button)
    {
        if (Valid(button)) nextButtonHeld[button] = true;
    }

    /// <summary>Queues a press of a key for the next frame.</summary>
    public void QueueKeyDown(Key key)
    {
        nextKeyDown[(int)key] = true;
        nextKeyHeld[(int)key] = true;
    }

    /// <summary>Queues a release of a key for the next frame (after a press queued in the same poll, both count).</summary>
    public void QueueKeyUp(Key key)
    {
        nextKeyUp[(int)key] = true;
        nextKeyHeld[(int)key] = false;
    }

    /// <summary>Queues a held key for the next frame.</summary>
    public void QueueKeyHeld(Key key) => nextKeyHeld[(int)key] = true;

    /// <summary>Queues a touch at <paramref name="position"/> for the next frame.</summary>
    public void QueueTouch(Vector2 position) => nextTouches.Add(position);

    /// <summary>Moves the mouse to <paramref name="position"/> from the next frame on.</summary>
    public void QueueMousePosition(Vector2 position) => nextMousePosition = position;

    /// <summary>Queues wheel movement for the next frame.</summary>
    public void QueueScroll(float delta) => nextScroll += delta;

    /// <summary>A click of the primary button at <paramref name="position"/>: press in the next frame, release in the one after.</summary>
    public void QueueClick(Vector2 position)
    {
        QueueMousePosition(position);
        QueueMouseButtonDown(0);
        pendingRelease = true;
    }

    internal void BeginFrame()
    {
        Move(nextButtonDown, buttonDown);
        Move(nextButtonUp, buttonUp);
        Move(nextButtonHeld, buttonHeld);
        Move(nextKeyDown, keyDown);
        Move(nextKeyUp, keyUp);
        Move(nextKeyHeld, keyHeld);
        touches.Clear();
        touches.AddRange(nextTouches);
        nextTouches.Clear();
        MousePosition = nextMousePosition;
        ScrollDelta = nextScroll;
        nextScroll = 0;
        if (!pendingRelease) return;
        pendingRelease = false;
        nextButtonUp[0] = true;
    }

    private static void Move(bool[] from, bool[] to)
    {
        Array.Copy(from, to, from.Length);
        Array.Clear(from);
    }

    private static bool Valid(int button) => button is >= 0 and < MouseButtonCount;
}
