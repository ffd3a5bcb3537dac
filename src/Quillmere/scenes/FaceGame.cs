using System.Numerics;
using Quillmere.Art;
using Quillmere.Engine;
using Quillmere.FaceInput;
using Quillmere.Platform.Camera;
using static Quillmere.Scenes.UiKit;

namespace Quillmere.Scenes;

/// <summary>
/// Joins the face camera to the game scene: the camera picture as the course's backdrop, the player's
/// status lines and a button back to the menu, both in the corner the game's screens leave free.
/// </summary>
public static class FaceGame
{
    /// <summary>The menu button's object name.</summary>
    public const string MenuButtonName = "MenuBtn";

    /// <summary>Adds the face camera to the game scene being built (its main camera must exist).</summary>
    public static void Join(Scene scene)
    {
        // Tracking without re-detecting every frame: a fresh detection re-seeds the points, which
        // jolts the brow ratios, and the cascade costs most of a 60 fps frame.
        var pipeline = FaceCameraRig.AddBackdrop(Camera.Main!, SortingOrders.Backdrop + 1, autoResetMode: false);
        var canvas = DemoUi.Canvas();
        var corner = Node("FaceCorner", canvas, TopLeft, new Vector2(16f, -16f), GameScreens.CameraInsetSize);
        Button(corner, MenuButtonName, "Menu", 24, Palette.Muted, Palette.MutedDark, TopLeft, Vector2.Zero, new Vector2(150f, 56f))
            .OnClick += pipeline.OnBackButton;
        // Dark behind the lines: beside the picture they would stand on the light sky.
        var backing = Node("StatusBacking", corner, TopLeft, new Vector2(0f, -64f), new Vector2(GameScreens.CameraInsetSize.X, 190f));
        backing.AddComponent(new Panel { RaycastTarget = false });
        canvas.AddComponent(new FaceCameraStatus
        {
            source = pipeline.GetComponent<CameraFrameSource>(),
            noticeText = Line(backing, "Notice", -8f),
            calibrationText = Line(backing, "Calibration", -68f),
            gaugeText = Line(backing, "Gauge", -128f),
        });
    }

    private static Text Line(SceneObject backing, string name, float y) =>
        Label(backing, name, "", 19, TopLeft, new Vector2(10f, y), new Vector2(GameScreens.CameraInsetSize.X - 20f, 56f), TextAnchor.UpperLeft,
            bold: true, colour: Palette.BodyYellow);
}
