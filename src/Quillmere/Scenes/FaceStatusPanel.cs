using System.Numerics;
using Quillmere.Art;
using Quillmere.DemoFace;
using Quillmere.Engine;
using Quillmere.FaceInput;
using static Quillmere.Scenes.UiKit;

namespace Quillmere.Scenes;

/// <summary>
/// The face camera's status for the player, shown only while it has something to say. The brow gauge and the
/// camera notice (or the demo face's banner) sit on the ground strip, which the pipes never cross, the gauge on the
/// left and the notice beside it, below where a crashed body comes to rest; what the eyebrow control asks of the
/// player is a pill at the bottom centre above that, over the chin rather than the brows.
/// </summary>
public static class FaceStatusPanel
{
    /// <summary>The gauge panel's object name.</summary>
    public const string Name = "FaceStatus";

    /// <summary>Object names of the notice's and the calibration's lines.</summary>
    public const string NoticeLineName = "NoticeLine", CalibrationLineName = "CalibrationLine";

    /// <summary>
    /// Width of the notice's pill, reference pixels: it starts right of the gauge and ends inside the narrowest
    /// canvas (960 wide); two lines of about 55 characters.
    /// </summary>
    public const float NoticeWidth = 560f;

    /// <summary>Bottom edge of the calibration's line, reference pixels: above a body resting on the ground (its top at 105).</summary>
    public const float CalibrationBottom = 112f;

    private static readonly Vector2 GaugeSize = new(330f, 50f);

    // Wide enough for the longest of the lines it says ("Your raise is too small to read — try Jump by: Mouth").
    private const float CalibrationWidth = 540f;
    private const float LineHeight = 34f;
    private const float NoticeHeight = 44f;
    private const float BarWidth = 130f;
    private const float BarHeight = 10f;

    /// <summary>Adds the status to <paramref name="canvas"/>, reading <paramref name="face"/>'s frame source and trigger, and the demo face's pilot.</summary>
    public static SceneObject Add(SceneObject canvas, FaceRig face, DemoPilot? pilot = null)
    {
        var status = Fill(Name, canvas);
        var gauge = Node("Gauge", status, BottomLeft, new Vector2(GameScreens.Margin, 2f), GaugeSize);
        gauge.AddComponent(new Image { Texture = Backdrop(GaugeSize, 190), RaycastTarget = false });
        var gaugeTitle = Label(gauge, "GaugeTitle", "Brows", 16, TopLeft, new Vector2(12f, 0f), new Vector2(60f, 50f), TextAnchor.MiddleLeft, bold: true);
        var gaugeText = Label(gauge, "GaugeTxt", "", 14, TopLeft, new Vector2(228f, 0f), new Vector2(96f, 50f), TextAnchor.MiddleLeft, colour: Palette.WingCream);
        var (calibrationLine, calibrationText) = Line(status, CalibrationLineName, BottomCenter, new Vector2(0f, CalibrationBottom), new Vector2(CalibrationWidth, LineHeight), 20,
            Palette.BodyYellow);
        var (noticeLine, noticeText) = Line(status, NoticeLineName, BottomLeft, new Vector2(GameScreens.Margin + GaugeSize.X + 16f, 5f),
            new Vector2(NoticeWidth, NoticeHeight), 16, Palette.WingCream);
        status.AddComponent(new FaceCameraStatus
        {
            source = face.Source,
            faceCamera = face.AR,
            changes = face.AR,
            pilot = pilot,
            control = face.Control,
            noticeText = noticeText,
            noticeLine = noticeLine,
            calibrationText = calibrationText,
            calibrationLine = calibrationLine,
            gaugeText = gaugeText,
            gaugeTitle = gaugeTitle,
            gauge = gauge,
        });
        var leftBar = AddBar(gauge, "Left", "L", 28f);
        var rightBar = AddBar(gauge, "Right", "R", 10f);
        gauge.AddComponent(new BrowGauge
        {
            control = face.Control,
            leftBar = leftBar,
            rightBar = rightBar,
            browsOnly = [gauge.FindChild("LeftLabel")!, gauge.FindChild("RightLabel")!, gauge.FindChild("RightTrack")!],
            fullWidth = BarWidth,
        });
        return status;
    }

    private static (SceneObject Line, Text Text) Line(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Rgba colour)
    {
        var line = Node(name, parent, anchor, offset, size);
        line.AddComponent(new Image { Texture = Backdrop(size, 200), RaycastTarget = false });
        var text = Label(line, "Text", "", fontSize, TopLeft, new Vector2(12f, 0f), new Vector2(size.X - 24f, size.Y), TextAnchor.MiddleCenter,
            bold: true, colour: colour);
        line.SetActive(false);
        return (line, text);
    }

    private static Image AddBar(SceneObject gauge, string side, string letter, float fromBottom)
    {
        Label(gauge, side + "Label", letter, 14, BottomLeft, new Vector2(72f, fromBottom - 4f), new Vector2(14f, 18f), TextAnchor.MiddleLeft, bold: true);
        var track = Node(side + "Track", gauge, BottomLeft, new Vector2(88f, fromBottom), new Vector2(BarWidth, BarHeight));
        track.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.18f), RaycastTarget = false });
        var bar = Node(side + "Bar", track, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, BarHeight))
            .AddComponent(new Image { RaycastTarget = false });
        // The firing mark: half way, since a bar is full at twice the firing level.
        Node(side + "Threshold", track, Center, Vector2.Zero, new Vector2(2f, BarHeight + 6f))
            .AddComponent(new Image { Color = Palette.White.ToColor(), RaycastTarget = false });
        return bar;
    }

    private static Texture2D Backdrop(Vector2 size, byte opacity) =>
        GameAssets.Drawn($"status backdrop {size} {opacity}", () => SpriteArt.Panel((int)size.X, (int)size.Y, opacity: opacity));
}
