using System.Numerics;
using Quillmere.Art;
using Quillmere.Engine;
using Quillmere.FaceInput;
using Quillmere.Platform.Camera;
using static Quillmere.Scenes.UiKit;

namespace Quillmere.Scenes;

/// <summary>
/// The face camera's status for the player, in the bottom-left corner above the ground, clear of the face
/// in the middle of the picture: the brow gauge, and above it the camera notice and the calibration count
/// while they have something to say.
/// </summary>
public static class FaceStatusPanel
{
    /// <summary>The gauge panel's object name.</summary>
    public const string Name = "FaceStatus";

    /// <summary>Object names of the notice's and the calibration's lines.</summary>
    public const string NoticeLineName = "NoticeLine", CalibrationLineName = "CalibrationLine";

    private static readonly Vector2 PanelSize = new(430f, 96f);
    private static readonly Vector2 LineSize = new(490f, 36f);
    private const float Left = 16f;
    private const float Bottom = 62f;
    private const float BarWidth = 240f;
    private const float BarHeight = 16f;

    /// <summary>Adds the status to <paramref name="canvas"/>, reading <paramref name="pipeline"/>'s frame source and the trigger.</summary>
    public static SceneObject Add(SceneObject canvas, QuillmereAR pipeline)
    {
        var panel = Node(Name, canvas, BottomLeft, new Vector2(Left, Bottom), PanelSize);
        panel.AddComponent(new Image { Texture = Backdrop(PanelSize), RaycastTarget = false });
        var gaugeText = Label(panel, "GaugeTxt", "", 17, TopLeft, new Vector2(14f, -8f), new Vector2(410f, 24f), TextAnchor.MiddleLeft);
        var (calibrationLine, calibrationText) = Line(canvas, CalibrationLineName, Bottom + PanelSize.Y + 6f, 22, Palette.BodyYellow);
        var (noticeLine, noticeText) = Line(canvas, NoticeLineName, Bottom + PanelSize.Y + LineSize.Y + 12f, 18, Palette.WingCream);
        panel.AddComponent(new FaceCameraStatus
        {
            source = pipeline.GetComponent<CameraFrameSource>(),
            faceCamera = pipeline,
            noticeText = noticeText,
            noticeLine = noticeLine,
            calibrationText = calibrationText,
            calibrationLine = calibrationLine,
            gaugeText = gaugeText,
        });
        panel.AddComponent(new BrowGauge
        {
            leftBar = AddBar(panel, "Left", -38f),
            rightBar = AddBar(panel, "Right", -64f),
            fullWidth = BarWidth,
        });
        return panel;
    }

    private static (SceneObject Line, Text Text) Line(SceneObject canvas, string name, float bottom, float fontSize, Rgba colour)
    {
        var line = Node(name, canvas, BottomLeft, new Vector2(Left, bottom), LineSize);
        line.AddComponent(new Image { Texture = Backdrop(LineSize), RaycastTarget = false });
        var text = Label(line, "Text", "", fontSize, TopLeft, new Vector2(14f, 0f), new Vector2(LineSize.X - 20f, LineSize.Y), TextAnchor.MiddleLeft,
            bold: true, colour: colour);
        line.SetActive(false);
        return (line, text);
    }

    private static Image AddBar(SceneObject panel, string side, float top)
    {
        Label(panel, side + "Label", side, 17, TopLeft, new Vector2(14f, top + 4f), new Vector2(60f, 24f), TextAnchor.MiddleLeft, bold: true);
        var track = Node(side + "Track", panel, TopLeft, new Vector2(80f, top), new Vector2(BarWidth, BarHeight));
        track.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.18f), RaycastTarget = false });
        var bar = Node(side + "Bar", track, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, BarHeight))
            .AddComponent(new Image { RaycastTarget = false });
        // The jump threshold: half way, since a bar is full at twice the threshold.
        Node(side + "Threshold", track, Center, Vector2.Zero, new Vector2(3f, BarHeight + 8f))
            .AddComponent(new Image { Color = Palette.White.ToColor(), RaycastTarget = false });
        Label(panel, side + "Mark", "12 %", 15, TopLeft, new Vector2(80f + BarWidth + 8f, top + 4f), new Vector2(80f, 24f), TextAnchor.MiddleLeft,
            colour: Palette.WingCream);
        return bar;
    }

    private static Texture2D Backdrop(Vector2 size) =>
        GameAssets.Drawn($"status backdrop {size}", () => SpriteArt.Panel((int)size.X, (int)size.Y, opacity: 150));
}
