namespace Quillmere.Screens;

/// <summary>What flies the body, which decides what the screens say about the controls.</summary>
public enum ControlMode
{
    /// <summary>A camera films the player: eyebrow raises jump (clicks and the arrow keys too).</summary>
    FaceCamera,
    /// <summary>No webcam: the built-in demo face flies until the player clicks or presses a jump key.</summary>
    DemoFace,
    /// <summary>No face at all (or the player took over): clicks, Space, Up and W jump.</summary>
    MouseAndKeys,
}
