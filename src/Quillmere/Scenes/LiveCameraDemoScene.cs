using System.Numerics;
using Quillmere.Art;
using Quillmere.Cameras;
using Quillmere.Demos;
using Quillmere.Engine;
using Quillmere.FaceInput;
using static Quillmere.Scenes.UiKit;

namespace Quillmere.Scenes;

/// <summary>The live-camera tracker scene: the camera picture in the middle, the camera's buttons below it.</summary>
public static class LiveCameraDemoScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = nameof(LiveCameraDemo);

    private const float HelpWidth = 330f;

    /// <summary>Builds the scene's objects, filming with <paramref name="startup"/>'s camera.</summary>
    public static void Build(Scene scene, CameraStartup startup)
    {
        var camera = DemoUi.MainCamera();
        var display = new SceneObject(Name);
        display.AddComponent(new SpriteRenderer { SortingOrder = -100 });
        var source = display.AddComponent<CameraFrameSource>();
        source.ProducerFactory = startup.NewFactory();
        var demo = display.AddComponent<LiveCameraDemo>();
        source.Initialized += demo.OnCameraInitialized;
        source.Disposed += demo.OnCameraDisposed;
        source.ErrorOccurred += demo.OnCameraErrorOccurred;

        var canvas = DemoUi.Canvas();
        DemoUi.Heading(canvas, "Live camera",
            "The tracker follows every face on each camera frame: red points, green connections.\n\nSpace or a tap: forget the faces and find them again.", HelpWidth);
        // The picture right of the help and above the camera's rows.
        display.AddComponent(new PictureInFreeArea
        {
            camera = camera,
            canvas = canvas.GetComponent<Canvas>()!,
            sceneSize = LiveCameraDemo.OrthographicSize,
            left = 24f + HelpWidth + 16f,
            right = 16f,
            top = 16f,
            bottom = 164f + 36f + 8f,
        });
        var notice = Node("NoticeLine", canvas, BottomCenter, new Vector2(0f, 164f), new Vector2(640f, 36f));
        notice.AddComponent(new Image { Texture = GameAssets.Drawn("live notice", () => SpriteArt.Panel(640, 36, opacity: 210)), RaycastTarget = false });
        canvas.AddComponent(new FaceCameraStatus
        {
            source = source,
            changes = demo,
            noticeLine = notice,
            noticeText = FillLabel(notice, "", 20, colour: Palette.BodyYellow),
        });
        // Above the back button's row, so the two rows never meet in a narrow window.
        var buttons = Node("CameraButtons", canvas, BottomCenter, new Vector2(0f, 96f), new Vector2(660f, 60f));
        CameraButton(buttons, "PlayBtn", "Play", 0, demo.OnPlayButton);
        CameraButton(buttons, "PauseBtn", "Pause", 1, demo.OnPauseButton);
        CameraButton(buttons, "StopBtn", "Stop", 2, demo.OnStopButton);
        CameraButton(buttons, "ChangeCameraBtn", "Other camera", 3, demo.OnChangeCameraButton);
        // Enter would only leave: the camera's buttons come first, by Tab or the arrows.
        DemoUi.BackButton(canvas, demo.OnBackButton, enterGoesBack: false);
        OpeningFade(canvas);
    }

    private static void CameraButton(SceneObject row, string name, string label, int slot, Action onClick)
    {
        var width = slot == 3 ? 210f : 130f;
        var x = slot * 145f + (slot == 3 ? 40f : 0f);
        Button(row, name, label, 22, Palette.Calm, Palette.CalmDark, new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(width, 56f))
            .OnClick += onClick;
    }
}
