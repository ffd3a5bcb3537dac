using System.Numerics;
using Quillmere.Art;
using Quillmere.Engine;
using Quillmere.FaceInput;
using static Quillmere.Scenes.UiKit;

namespace Quillmere.Scenes;

/// <summary>
/// The face camera's controls as the option box's "Camera" section: back to the menu, play, pause, stop,
/// change camera, and the five switches of the pipeline, each bound to its handler on <see cref="QuillmereAR"/>.
/// </summary>
public static class CameraControls
{
    /// <summary>Height the section adds to the option box, reference pixels.</summary>
    public const float Height = 360f;

    /// <summary>Object names of the buttons, in their order on the row.</summary>
    public const string BackButtonName = "BackBtn", PlayButtonName = "PlayBtn", PauseButtonName = "PauseBtn", StopButtonName = "StopBtn",
        ChangeCameraButtonName = "ChangeCameraBtn";

    private const float Margin = 20f;
    private const float Width = 286f;

    /// <summary>Adds the section to <paramref name="box"/>, starting <paramref name="top"/> pixels below its top edge.</summary>
    public static void Add(SceneObject box, float top, QuillmereAR pipeline)
    {
        Label(box, "CameraHeading", "Camera", 26, TopLeft, new Vector2(Margin + 12f, top), new Vector2(Width, 38f), TextAnchor.MiddleLeft, bold: true);
        var row = top - 44f;
        var back = SmallButton(box, BackButtonName, "Back", 0, row, pipeline.OnBackButton);
        // Without the menu in the build list the button has nowhere to go.
        back.Interactable = EngineContext.Current.Scenes.Contains(QuillmereAR.MenuSceneName);
        SmallButton(box, PlayButtonName, "Play", 1, row, pipeline.OnPlayButton);
        SmallButton(box, PauseButtonName, "Pause", 2, row, pipeline.OnPauseButton);
        SmallButton(box, StopButtonName, "Stop", 3, row, pipeline.OnStopButton);
        Button(box, ChangeCameraButtonName, "Change camera", 20, Palette.Calm, Palette.CalmDark, TopLeft, new Vector2(Margin, row - 52f), new Vector2(Width, 44f))
            .OnClick += pipeline.OnChangeCameraButton;

        var first = row - 108f;
        pipeline.isShowingFacePointsToggle = Switch(box, "FacePointsToggle", "Face points", first, pipeline.OnIsShowingFacePointsToggle);
        pipeline.isShowingAxesToggle = Switch(box, "AxesToggle", "Axes", first - 40f, pipeline.OnIsShowingAxesToggle);
        pipeline.isShowingHeadToggle = Switch(box, "HeadToggle", "Head", first - 80f, pipeline.OnIsShowingHeadToggle);
        pipeline.isShowingEffectsToggle = Switch(box, "EffectsToggle", "Effects", first - 120f, pipeline.OnIsShowingEffectsToggle);
        pipeline.isAutoResetModeToggle = Switch(box, "AutoResetModeToggle", "Auto-reset", first - 160f, pipeline.OnIsAutoResetModeToggle);
    }

    private static Button SmallButton(SceneObject box, string name, string label, int column, float top, Action onClick)
    {
        const float gap = 6f;
        const float width = (Width - 3 * gap) / 4;
        var button = Button(box, name, label, 18, Palette.Muted, Palette.MutedDark, TopLeft, new Vector2(Margin + column * (width + gap), top), new Vector2(width, 44f));
        button.OnClick += onClick;
        return button;
    }

    private static Toggle Switch(SceneObject box, string name, string label, float top, Action onChanged)
    {
        var node = Node(name, box, TopLeft, new Vector2(Margin + 8f, top), new Vector2(Width - 8f, 34f));
        var toggle = node.AddComponent(new Toggle { CheckColor = Palette.PipeDark.ToColor() });
        toggle.OnValueChanged += _ => onChanged();
        Label(node, "Label", label, 21, TopLeft, new Vector2(44f, 0f), new Vector2(Width - 52f, 34f), TextAnchor.MiddleLeft, bold: true);
        return toggle;
    }
}
