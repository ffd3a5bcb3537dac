/*
 * Sets up a scene that shows the face camera without the game: a main camera, the camera rig and a
 * canvas with three lines of text. Build makes the rig before the canvas, because the status
 * component takes its frame source from the rig's object. Line creates each text, and the status
 * component keeps the references.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.FaceInput;
using Quillmere.Platform.Camera;

namespace Quillmere.Scenes;

/// <summary>The face camera on its own: the camera picture with its drawings, the head-pose overlays and the player's status lines.</summary>
public static class FaceCameraScene
{
    /// <summary>The scene's name in the build list.</summary>
    public const string Name = "FaceCamera";

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.Transform.Position = new Vector3(0, 0, -10);
        main.AddComponent(new Camera { Orthographic = true, BackgroundColor = Color.Black });
        var pipeline = FaceCameraRig.Build();

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        // The initializer runs before AddComponent, so the three lines already hang under the
        // canvas when the status component joins it.
        canvas.AddComponent(new FaceCameraStatus
        {
            source = pipeline.GetComponent<CameraFrameSource>(),
            noticeText = Line(canvas, "Notice", new Vector2(0.5f, 1), new Vector2(0, -30), 28),
            calibrationText = Line(canvas, "Calibration", new Vector2(0.5f, 0.5f), new Vector2(0, -200), 34),
            gaugeText = Line(canvas, "Gauge", new Vector2(0.5f, 0), new Vector2(0, 40), 26),
        });
    }

    private static Text Line(SceneObject canvas, string name, Vector2 anchor, Vector2 offset, float fontSize)
    {
        var o = new SceneObject(name, canvas);
        // The anchor is a fraction of the canvas with y upwards: (0.5, 1) with offset (0, -30)
        // means top centre, moved 30 down.
        o.AddComponent<RectTransform>().Place(anchor, offset, new Vector2(1100, 48));
        var text = o.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Bold = true;
        text.Color = Color.FromBytes(255, 230, 90);
        return text;
    }
}
