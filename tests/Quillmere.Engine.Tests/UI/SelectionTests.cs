/*
 * Builds buttons and a slider on a canvas, feeds them pointer input and focus moves, and checks
 * their state, the focus and the clicks. Pointer input is only queued, so a test must run frames
 * before it looks at the outcome, and it steps once after building the scene. Calls on Ui such as
 * MoveFocus and PressFocused act at once and are checked with no frame between. Mouse positions
 * count y upwards from the bottom of a 720-pixel window, while the layout figures count it
 * downwards from the top.
 */
using System.Numerics;

namespace Quillmere.Engine.Tests.UI;

/// <summary>What the pointer and the keys show on the selectables (hover, press, focus) and how the keys' focus moves.</summary>
public sealed class SelectionTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly SceneObject canvas;

    /// <summary>
    /// Field initialisers run before this, so the engine already exists when the first scene
    /// objects are made.
    /// </summary>
    public SelectionTests()
    {
        canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
    }

    public void Dispose() => engine.Dispose();

    // Anchored at the window's top-left corner; x and y are the button's top-left in window pixels (y down).
    private Button MakeButton(string name, float x, float y, float width = 100, float height = 40, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent ?? canvas);
        // The offset's y points up, hence the minus sign. A button at (100, 100) of the default
        // size covers x 100 to 200 and y 100 to 140, so its centre is (150, 120). With a parent
        // given, the corner is the parent's.
        o.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(width, height));
        o.AddComponent<Image>();
        var label = new SceneObject("label", o);
        label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 20));
        return o.AddComponent<Button>();
    }

    private UiSystem Ui => engine.Context.Rendering.Ui;

    private void PointAt(float x, float yDown)
    {
        // Flips y for the input queue: 120 from the top becomes 600 from the bottom.
        engine.Context.Input.QueueMousePosition(new Vector2(x, 720 - yDown));
        engine.Context.Step();
    }

    [Fact]
    public void ThePointerHighlightsWhatItIsOver_HoldingPressesAndSinksTheLabel_AndReleasingElsewhereClicksNothing()
    {
        var button = MakeButton("a", 100, 100);
        var (hover, held) = (new Texture2D(2, 2), new Texture2D(2, 2));
        (button.HighlightedTexture, button.PressedTexture, button.PressedOffset) = (hover, held, new Vector2(0, -4));
        var clicks = 0;
        button.OnClick += () => clicks++;
        engine.Context.Step();

        PointAt(150, 120);
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.Same(hover, button.CurrentTexture(null));

        engine.Context.Input.QueueMouseButtonDown(0);
        engine.Context.RunFrames(2);
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Same(held, button.CurrentTexture(null));
        var label = button.SceneObject.FindChild("label")!.GetComponent<RectTransform>()!.ScreenRect;
        // The label is 20 high around the centre at 120, so it rests at 110. The pressed offset of
        // -4 points down the screen, which adds 4 here and gives 114.
        Assert.Equal(120f - 10f + 4f, label.Y, 3);

        // The button is reported as still held while the pointer leaves, so the release falls
        // outside and must not count as a click.
        engine.Context.Input.QueueMouseButtonHeld(0);
        PointAt(600, 600);
        engine.Context.Input.QueueMouseButtonUp(0);
        engine.Context.RunFrames(2);
        Assert.Equal(SelectionState.Normal, button.State);
        Assert.Equal(0, clicks);

        button.Interactable = false;
        PointAt(150, 120);
        // The pointer is over the button again, but being disabled outranks the highlight.
        Assert.Equal(SelectionState.Disabled, button.State);
    }

    [Fact]
    public void TheKeysFocusInReadingOrderRoundTheEnds_OrTowardsASide_AndPressWhatHasTheFocus()
    {
        // Two rows: a wide button, then two side by side (the right one a little higher, still the same row).
        var top = MakeButton("top", 100, 100, width: 300);
        var left = MakeButton("left", 100, 160);
        var right = MakeButton("right", 300, 155);
        var pressed = new List<string>();
        foreach (var b in new[] { top, left, right }) b.OnClick += () => pressed.Add(b.SceneObject.Name);
        engine.Context.Step();

        var order = new List<Selectable?>();
        for (var i = 0; i < 4; i++)
        {
            Assert.True(Ui.MoveFocus(1));
            order.Add(Ui.Focused);
        }
        // By top edge alone, right (155) would come before left (160). Treated as one row, they go
        // left to right, and the fourth step wraps to the top.
        Assert.Equal([top, left, right, top], order);
        Assert.Equal(SelectionState.Focused, top.State);
        Assert.True(Ui.MoveFocus(-1));
        Assert.Same(right, Ui.Focused);

        Assert.True(Ui.MoveFocus(new Vector2(-1, 0)));
        Assert.Same(left, Ui.Focused);
        // In a direction, negative y is up the screen, opposite to mouse positions.
        Assert.True(Ui.MoveFocus(new Vector2(0, -1)));
        Assert.Same(top, Ui.Focused);
        // Moves towards a side do not wrap. The focus stays on the top button, which the press
        // below then reaches.
        Assert.False(Ui.MoveFocus(new Vector2(0, -1)));
        Assert.True(Ui.PressFocused());
        Assert.Equal(["top"], pressed);

        // A hidden button loses the focus; a pointer press hides the keys' focus.
        top.SceneObject.SetActive(false);
        Assert.Null(Ui.Focused);
        Assert.False(Ui.PressFocused());
        top.SceneObject.SetActive(true);
        Ui.Focus(left);
        // Here y counts from the bottom, so this is 620 from the top, clear of all three buttons.
        engine.Context.Input.QueueClick(new Vector2(900, 100));
        engine.Context.RunFrames(2);
        Assert.Null(Ui.Focused);
    }

    [Fact]
    public void ABoxOnTopKeepsTheFocus_AGroupHoldingBackTakesNeither_AndAFocusedSliderMovesSideways()
    {
        var behind = MakeButton("behind", 100, 100);
        var box = new SceneObject("box", canvas);
        // The box starts at x = 500 and does not cover the button behind, which ends at 200. What
        // keeps the focus from that button is the FocusScope, not overlap.
        box.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(500, -100), new Vector2(300, 300));
        box.AddComponent<FocusScope>();
        var inside = MakeButton("inside", 10, 10, parent: box);
        var sliderObject = new SceneObject("slider", box);
        sliderObject.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(10, -80), new Vector2(200, 20));
        var slider = sliderObject.AddComponent<Slider>();
        engine.Context.Step();

        Ui.Focus(behind);
        // Focusing something outside the scope is refused without an exception, leaving nothing
        // focused.
        Assert.Null(Ui.Focused);
        Assert.True(Ui.MoveFocus(1));
        Assert.Same(inside, Ui.Focused);
        Assert.True(Ui.MoveFocus(1));
        Assert.Same(slider, Ui.Focused);
        Assert.True(Ui.MoveFocus(new Vector2(1, 0)));
        Assert.Same(slider, Ui.Focused);
        // The sideways move is spent on the slider's value, one step up from 0, and not on moving
        // the focus.
        Assert.Equal(slider.KeyStep, slider.Value, 4);

        // With the box hidden its scope no longer holds the focus, so the refusals below come from
        // the group alone.
        box.SetActive(false);
        var group = behind.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        var clicks = 0;
        behind.OnClick += () => clicks++;
        engine.Context.Step();
        Assert.False(Ui.MoveFocus(1));
        engine.Context.Input.QueueClick(new Vector2(150, 720 - 120));
        engine.Context.RunFrames(2);
        Assert.Equal(0, clicks);
        group.Interactable = true;
        // The same click as before now counts, which shows that the first one was well aimed and
        // was held back by the group.
        engine.Context.Input.QueueClick(new Vector2(150, 720 - 120));
        engine.Context.RunFrames(2);
        Assert.Equal(1, clicks);
    }
}
