/*
 * Drives the UI through injected pointer input and checks layout, clicks, toggles, scrolling and
 * sliders. Each test builds elements under a shared canvas, steps the engine so that they are laid
 * out, then queues input and steps again to have it handled. Positions are computed by hand for
 * the 1280 × 720 headless screen. Pointer y counts up from the bottom while ScreenRect counts down
 * from the top, so the two must not be mixed.
 */
using System.Numerics;

namespace Quillmere.Engine.Tests.UI;

public sealed class UiTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly SceneObject canvas;

    public UiTests()
    {
        // The engine field is initialised before this body runs, so the canvas is created with an
        // engine in place.
        canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Builds a button with an image and a label stretched over its whole area, so clicks on it
    /// also land on the label. Without a parent it goes on the canvas.
    /// </summary>
    private (Button Button, Image Image) MakeButton(Vector2 anchor, Vector2 offset, Vector2 size, SceneObject? parent = null)
    {
        var o = new SceneObject("button", parent ?? canvas);
        o.AddComponent<RectTransform>().Place(anchor, offset, size);
        var image = o.AddComponent<Image>();
        var label = new SceneObject("label", o);
        label.AddComponent<RectTransform>().Stretch = true;
        label.AddComponent<Text>().Value = "Start";
        return (o.AddComponent<Button>(), image);
    }

    // Pointer positions are bottom-left origin, as Input reports them.
    private void Click(float x, float yFromBottom)
    {
        engine.Context.Input.QueueClick(new Vector2(x, yFromBottom));
        // Runs frames after queueing, so a caller can check the outcome at once.
        engine.Context.RunFrames(2);
    }

    [Fact]
    public void LayoutPlacesRectsFromAnchorPivotAndCanvasScale()
    {
        var (button, _) = MakeButton(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 80));
        engine.Context.Step();
        // The pivot follows the anchor, here the bottom right corner. x = 1280 - 20 - 200 = 1060;
        // the bottom edge is 20 above the screen's, at 700 from the top, so y = 700 - 80 = 620.
        Assert.Equal(new ScreenRect(1060, 620, 200, 80), button.Rect.ScreenRect);
    }

    [Fact]
    public void CanvasScaleBlendsTheWidthAndHeightRatios()
    {
        var c = canvas.GetComponent<Canvas>()!;
        c.ReferenceResolution = new Vector2(720, 1280);
        c.MatchWidthOrHeight = 1;
        Assert.Equal(720 / 1280f, c.ScaleFor(1280, 720), 4);
        c.MatchWidthOrHeight = 0;
        Assert.Equal(1280 / 720f, c.ScaleFor(1280, 720), 4);
        c.MatchWidthOrHeight = 0.5f;
        // The ratios are 1280/720 = 1.778 and 720/1280 = 0.5625. Their geometric mean is 1, while
        // a plain average would give 1.17.
        Assert.Equal(1f, c.ScaleFor(1280, 720), 4);
    }

    [Fact]
    public void ClickInsideAButtonRaisesOnClickOnce_EvenOnItsLabel_AndOutsideDoesNot()
    {
        var (button, _) = MakeButton(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var clicks = 0;
        button.OnClick += () => clicks++;
        engine.Context.Step();

        // The button spans x 540 to 740 and y 310 to 410. This hits the middle, (100, 100) misses,
        // and (735, 405) lies just inside a corner.
        Click(640, 360);
        Assert.Equal(1, clicks);
        Click(100, 100);
        Assert.Equal(1, clicks);
        Click(735, 405);
        Assert.Equal(2, clicks);
    }

    // A touchpad tap or a quick click: both edges reach the same poll and must still make one click.
    [Fact]
    public void APressReleasedWithinOneFrameIsOneClick_AndAKeyTapIsBothEdges()
    {
        var (button, _) = MakeButton(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var clicks = 0;
        button.OnClick += () => clicks++;
        engine.Context.Step();

        var input = engine.Context.Input;
        input.QueueMousePosition(new Vector2(640, 360));
        input.QueueMouseButtonDown(0);
        input.QueueMouseButtonUp(0);
        engine.Context.Step();
        // Both edges are reported in the same frame although the button does not count as held.
        Assert.True(input.GetMouseButtonDown(0) && input.GetMouseButtonUp(0) && !input.GetMouseButton(0));
        Assert.Equal(1, clicks);
        // A further frame must not raise the same click again.
        engine.Context.Step();
        Assert.Equal(1, clicks);

        input.QueueKeyDown(Key.Space);
        input.QueueKeyUp(Key.Space);
        engine.Context.Step();
        Assert.True(input.GetKeyDown(Key.Space) && input.GetKeyUp(Key.Space) && !input.GetKey(Key.Space));
    }

    [Fact]
    public void NonInteractableOrHiddenButtonsIgnoreClicksAndPresses()
    {
        var (button, _) = MakeButton(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var clicks = 0;
        button.OnClick += () => clicks++;
        engine.Context.Step();

        button.Interactable = false;
        Click(640, 360);
        // Press is the direct call without a pointer, and it must obey the same conditions as a
        // click.
        button.Press();
        Assert.Equal(0, clicks);

        button.Interactable = true;
        button.SceneObject.SetActive(false);
        button.Press();
        Click(640, 360);
        Assert.Equal(0, clicks);

        button.SceneObject.SetActive(true);
        button.Press();
        // Exactly one: the presses ignored earlier were dropped, not saved up.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheTopmostElementTakesTheClick()
    {
        var (below, _) = MakeButton(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        // Added later under the same parent, so it lies on top.
        var (above, _) = MakeButton(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        int b = 0, a = 0;
        below.OnClick += () => b++;
        above.OnClick += () => a++;
        engine.Context.Step();
        // This point is inside both buttons and must count only for the upper one. At y 500 the
        // pointer is above the small button, which ends at 410, but inside the large one, which
        // ends at 560.
        Click(640, 360);
        Click(640, 500);
        Assert.Equal((1, 1), (a, b));
    }

    [Fact]
    public void AFailingClickHandlerIsLoggedAndTheOthersStillRun()
    {
        var (button, _) = MakeButton(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var ran = false;
        button.OnClick += () => throw new InvalidOperationException("handler broke");
        // Invoking the event as a whole would stop at the first exception, so this handler runs
        // only if each one is called separately.
        button.OnClick += () => ran = true;
        button.Press();
        Assert.True(ran);
        Assert.Contains(engine.Errors, e => e.Contains("handler broke"));
    }

    [Fact]
    public void ToggleFlipsOnClickAndReportsEveryChangeOnce()
    {
        var o = new SceneObject("toggle", canvas);
        o.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(10, -10), new Vector2(200, 40));
        var toggle = o.AddComponent<Toggle>();
        var changes = new List<bool>();
        toggle.OnValueChanged += changes.Add;
        engine.Context.Step();

        // The toggle hangs from the top left corner, covering 10 to 50 from the top; 720 - 30
        // converts to a height from the bottom.
        Click(30, 720 - 30);
        toggle.IsOn = false;
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);
        toggle.Press();
        // The click turns it on, the first assignment turns it off, and the second changes
        // nothing. The silent set to true adds no entry, so Press flips it to false.
        Assert.Equal([true, false, false], changes);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void ScrollViewMovesWithTheWheelWithinItsBounds()
    {
        var view = new SceneObject("scroll", canvas);
        view.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollView>();
        var content = new SceneObject("content", view);
        content.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(400, 700));
        scroll.Content = content;
        var (inner, _) = MakeButton(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(100, 40), content);
        var positions = new List<float>();
        scroll.OnValueChanged += positions.Add;
        engine.Context.Step();
        // Content of 700 in a view of 300 leaves 400 to scroll.
        Assert.Equal(400f, scroll.Overflow, 2);

        // The pointer is placed over the view so that the wheel applies to it.
        engine.Context.Input.QueueMousePosition(new Vector2(640, 360));
        engine.Context.Input.QueueScroll(-5);
        engine.Context.RunFrames(2);
        // Position 0 is the bottom, so at 0.5 half of the overflow, 200, is still to come.
        Assert.Equal(0.5f, scroll.VerticalPosition, 3);
        engine.Context.Input.QueueScroll(-50);
        engine.Context.RunFrames(2);
        // Fifty notches go far past the end, and the position must stop at exactly 0.
        Assert.Equal(0f, scroll.VerticalPosition);
        Assert.Equal([0.5f, 0f], positions);

        // The bottom of the content is now in view: its button sits 10 px above the view's bottom edge.
        var clicks = 0;
        inner.OnClick += () => clicks++;
        // The view's bottom edge is at 360 - 150 = 210; add the offset of 10 and half the button's
        // height of 40.
        Click(640, 210 + 10 + 20);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ASliderTakesThePressAndFollowsTheHeldPointerAndStopsAtItsEnds()
    {
        var o = new SceneObject("slider", canvas);
        // 300 wide, 20 high, centred: the knob is 12 wide, so the track runs from x 496 to 784.
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 20));
        var slider = o.AddComponent<Slider>();
        var values = new List<float>();
        slider.OnValueChanged += values.Add;
        engine.Context.Step();

        var input = engine.Context.Input;
        // The track is 288 long, so 72 along it gives 72 / 288 = 0.25.
        input.QueueMousePosition(new Vector2(496 + 72, 360));
        input.QueueMouseButtonDown(0);
        engine.Context.Step();
        Assert.Equal(0.25f, slider.Value, 3);

        // The held state is queued again for each frame in which the drag goes on.
        input.QueueMouseButtonHeld(0);
        // Two pixels further gives 74 / 288, about 0.257, so even a small drag must register.
        input.QueueMousePosition(new Vector2(496 + 74, 360));
        engine.Context.Step();
        Assert.True(slider.Value > 0.25f);

        input.QueueMouseButtonHeld(0);
        // Far beyond the track and the screen, yet the value must stop at 1.
        input.QueueMousePosition(new Vector2(2000, 360));
        engine.Context.Step();
        input.QueueMouseButtonUp(0);
        engine.Context.Step();
        Assert.Equal(1f, slider.Value);
        // One change each for the press, the small drag and the jump to the end; the release adds
        // none.
        Assert.Equal(3, values.Count);

        // Released, it no longer follows the pointer.
        input.QueueMousePosition(new Vector2(496, 360));
        engine.Context.Step();
        Assert.Equal(1f, slider.Value);
    }
}
