using System.Numerics;
using Quillmere.Art;
using Quillmere.Engine;
using Quillmere.FaceInput;
using static Quillmere.Scenes.UiKit;

namespace Quillmere.Scenes;

/// <summary>
/// The face control's own part of the option box: Recalibrate (learn the resting face afresh and ask for one
/// gesture), the gesture the body jumps by (the brows or the mouth) and the sensitivity slider, which moves the firing
/// level between its bounds (more sensitive, lower); while no face flies the body, a line in their place says why they
/// have nothing to do.
/// </summary>
public static class TriggerControls
{
    /// <summary>Object names of the buttons, the slider and the line said in their place.</summary>
    public const string RecalibrateButtonName = "RecalibrateBtn", GestureButtonName = "GestureBtn", SensitivityName = "SensitivitySlider",
        RestingName = "TriggerResting";

    /// <summary>Fills <paramref name="room"/> (the option box's width × 92 reference pixels) with the controls of <paramref name="face"/>'s eyebrow control.</summary>
    public static void Add(SceneObject room, FaceRig face)
    {
        var control = face.Control;
        var width = room.GetComponent<RectTransform>()!.Size.X;
        var controls = Fill("Controls", room);
        var half = (width - 8f) / 2f;
        Button(controls, RecalibrateButtonName, "Recalibrate", 19, Palette.Calm, Palette.CalmDark, TopLeft, Vector2.Zero, new Vector2(half, 40f))
            .OnClick += control.Recalibrate;
        AddGestureSwitch(controls, GestureButtonName, control, new Vector2(half + 8f, 0f), new Vector2(half, 40f), 19);
        Label(controls, "SensitivityLabel", "Sensitivity", 17, TopLeft, new Vector2(4f, -50f), new Vector2(110f, 34f), TextAnchor.MiddleLeft, bold: true);
        var node = Node(SensitivityName, controls, TopLeft, new Vector2(118f, -54f), new Vector2(width - 120f, 34f));
        var slider = node.AddComponent(new Slider { FillColor = Palette.BodyYellow.ToColor() });
        node.AddComponent(new SensitivitySync { control = control, slider = slider });
        var resting = Label(room, RestingName, "", 16, TopLeft, new Vector2(4f, 0f), new Vector2(width - 8f, 88f), TextAnchor.MiddleLeft, colour: Palette.WingCream);
        room.AddComponent(new TriggerControlsShown { source = face.Source, faceCamera = face.AR, control = control, controls = controls, resting = resting });
    }

    /// <summary>A button in <paramref name="parent"/> that names the gesture the body jumps by and switches it.</summary>
    public static void AddGestureSwitch(SceneObject parent, string name, BrowControl control, Vector2 offset, Vector2 size, float fontSize)
    {
        var button = Button(parent, name, "", fontSize, Palette.Calm, Palette.CalmDark, TopLeft, offset, size);
        var label = button.SceneObject.GetComponentInChildren<Text>();
        button.SceneObject.AddComponent(new GestureSwitch { control = control, label = label });
    }
}
