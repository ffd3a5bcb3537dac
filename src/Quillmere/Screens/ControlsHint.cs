using Quillmere.Engine;

namespace Quillmere.Screens;

/// <summary>Keeps the start card's list of controls and the in-flight guide in step with what flies the body.</summary>
public sealed class ControlsHint : Component
{
    /// <summary>What flies the body now; null: mouse and keys.</summary>
    public Func<ControlMode>? mode;

    /// <summary>Whether the face jumps by opening the mouth wide (else by raising the brows); null: the brows.</summary>
    public Func<bool>? byMouth;

    /// <summary>The start card's controls.</summary>
    public Text controlsText = null!;

    /// <summary>The guide's line until the first jump.</summary>
    public Text guideText = null!;

    private (ControlMode, bool)? shown;

    /// <summary>The start card's controls for <paramref name="mode"/>, the face jumping by the mouth with <paramref name="mouth"/>.</summary>
    public static string Controls(ControlMode mode, bool mouth = false) => mode switch
    {
        ControlMode.FaceCamera => (mouth ? "Jump: open your mouth wide" : "Jump: raise your eyebrows") + "\n(or click, ↑ or W)\nStart: Enter · Pause: Esc\nFull screen: F11",
        ControlMode.DemoFace => "No webcam: the built-in face flies.\nClick or press Space to fly yourself.\nStart: Enter · Pause: Esc\nFull screen: F11",
        _ => "Click or press Space to fly\n(↑ and W jump too)\nStart: Enter · Pause: Esc\nFull screen: F11",
    };

    /// <summary>The guide's line for <paramref name="mode"/>, the face jumping by the mouth with <paramref name="mouth"/>.</summary>
    public static string Guide(ControlMode mode, bool mouth = false) => mode switch
    {
        ControlMode.FaceCamera => mouth ? "Open your mouth wide\nto start" : "Raise your eyebrows\nto start",
        ControlMode.DemoFace => "The built-in face\nstarts the flight.\nClick to fly yourself",
        _ => "Click or press Space\nto fly",
    };

    /// <inheritdoc />
    protected override void Update()
    {
        var now = (mode?.Invoke() ?? ControlMode.MouseAndKeys, byMouth?.Invoke() ?? false);
        if (now == shown) return;
        shown = now;
        controlsText.Value = Controls(now.Item1, now.Item2);
        guideText.Value = Guide(now.Item1, now.Item2);
    }
}
