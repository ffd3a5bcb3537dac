using Quillmere.Engine;

namespace Quillmere.Screens;

/// <summary>Keeps the start card's list of controls and the in-flight guide in step with what flies the body.</summary>
public sealed class ControlsHint : Component
{
    /// <summary>What flies the body now; null: mouse and keys.</summary>
    public Func<ControlMode>? mode;

    /// <summary>The start card's controls.</summary>
    public Text controlsText = null!;

    /// <summary>The guide's line until the first jump.</summary>
    public Text guideText = null!;

    private ControlMode? shown;

    /// <summary>The start card's controls for <paramref name="mode"/>.</summary>
    public static string Controls(ControlMode mode) => mode switch
    {
        ControlMode.FaceCamera => "Jump: raise your eyebrows\n(or click, ↑ or W)\nStart: Enter · Pause: Esc\nFull screen: F11",
        ControlMode.DemoFace => "No webcam: the built-in face flies.\nClick or press Space to fly yourself.\nStart: Enter · Pause: Esc\nFull screen: F11",
        _ => "Click or press Space to fly\n(↑ and W jump too)\nStart: Enter · Pause: Esc\nFull screen: F11",
    };

    /// <summary>The guide's line for <paramref name="mode"/>.</summary>
    public static string Guide(ControlMode mode) => mode switch
    {
        ControlMode.FaceCamera => "Raise your eyebrows\nto start",
        ControlMode.DemoFace => "The built-in face\nstarts the flight.\nClick to fly yourself",
        _ => "Click or press Space\nto fly",
    };

    /// <inheritdoc />
    protected override void Update()
    {
        var now = mode?.Invoke() ?? ControlMode.MouseAndKeys;
        if (now == shown) return;
        shown = now;
        controlsText.Value = Controls(now);
        guideText.Value = Guide(now);
    }
}
