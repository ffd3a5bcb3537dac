using System.Numerics;
using Quillmere.Art;
using Quillmere.Engine;
using Quillmere.FaceInput;
using static Quillmere.Scenes.UiKit;

namespace Quillmere.Scenes;

/// <summary>
/// The face camera's controls as the option box's "Camera" section: play, pause and stop as media signs (no player
/// takes them for the game's Resume), change camera, the five switches of the pipeline in two columns, each bound to
/// its handler on <see cref="FaceCameraToggles"/>, and room below them for the gesture trigger's own controls.
/// </summary>
public static class CameraControls
{
    /// <summary>Height the section adds to the option box, reference pixels.</summary>
    public const float Height = 302f;

    /// <summary>Object names of the buttons, in their order on the row.</summary>
    public const string PlayButtonName = "PlayBtn", PauseButtonName = "PauseBtn", StopButtonName = "StopBtn",
        ChangeCameraButtonName = "ChangeCameraBtn";

    /// <summary>Object name of the camera's state beside the heading.</summary>
    public const string StateName = "CameraState";

    /// <summary>Object name of the empty room, the box's width × 92 reference pixels, for the trigger's controls (recalibrating, sensitivity).</summary>
    public const string TriggerControlsName = "TriggerControls";

    private const float Margin = GameScreens.BoxMargin;
    private const float Width = GameScreens.BoxContentWidth;
    private const float SignWidth = 48f;

    /// <summary>Adds the section to <paramref name="box"/>, starting <paramref name="top"/> pixels below its top edge.</summary>
    public static void Add(SceneObject box, float top, FaceRig face)
    {
        var (camera, toggles) = (face.AR, face.Toggles);
        Label(box, "CameraHeading", "Camera", 24, TopLeft, new Vector2(Margin + 4f, top), new Vector2(Width, 32f), TextAnchor.MiddleLeft, bold: true);
        var state = Label(box, StateName, "", 16, TopLeft, new Vector2(Margin + 110f, top), new Vector2(Width - 114f, 32f), TextAnchor.MiddleRight, bold: true,
            colour: Palette.BodyYellow);
        box.AddComponent(new CameraStateLine { source = face.Source, changes = face.AR, text = state });
        var row = top - 38f;
        SignButton(box, PlayButtonName, Art.MediaSign.Play, 0, row, camera.OnPlayButton);
        SignButton(box, PauseButtonName, Art.MediaSign.Pause, 1, row, camera.OnPauseButton);
        SignButton(box, StopButtonName, Art.MediaSign.Stop, 2, row, camera.OnStopButton);
        const float change = 3 * (SignWidth + 6f) + 4f;
        Button(box, ChangeCameraButtonName, "Change camera", 19, Palette.Calm, Palette.CalmDark, TopLeft, new Vector2(Margin + change, row), new Vector2(Width - change, 40f))
            .OnClick += camera.OnChangeCameraButton;

        var first = row - 50f;
        const float column = Width / 2f;
        toggles.isShowingFacePointsToggle = Switch(box, "FacePointsToggle", "Face points", 0, first, toggles.OnIsShowingFacePointsToggle);
        toggles.isShowingAxesToggle = Switch(box, "AxesToggle", "Axes", column, first, toggles.OnIsShowingAxesToggle);
        toggles.isShowingHeadToggle = Switch(box, "HeadToggle", "Head", 0, first - 36f, toggles.OnIsShowingHeadToggle);
        toggles.isShowingEffectsToggle = Switch(box, "EffectsToggle", "Effects", column, first - 36f, toggles.OnIsShowingEffectsToggle);
        toggles.isAutoResetModeToggle = Switch(box, "AutoResetModeToggle", "Auto-reset", 0, first - 72f, toggles.OnIsAutoResetModeToggle);
        var room = Node(TriggerControlsName, box, TopLeft, new Vector2(Margin, first - 114f), new Vector2(Width, 92f));
        TriggerControls.Add(room, face);
    }

    private static Button SignButton(SceneObject box, string name, Art.MediaSign sign, int column, float top, Action onClick)
    {
        var picture = GameAssets.Drawn($"sign {sign}", () => SpriteArt.MediaSign(sign));
        var button = UiKit.SignButton(box, name, picture, Palette.Muted, Palette.MutedDark, TopLeft, new Vector2(Margin + column * (SignWidth + 6f), top), new Vector2(SignWidth, 40f));
        button.OnClick += onClick;
        return button;
    }

    private static Toggle Switch(SceneObject box, string name, string label, float left, float top, Action onChanged)
    {
        var width = left == 0 ? Width / 2f - 4f : Width - left;
        var node = Node(name, box, TopLeft, new Vector2(Margin + left, top), new Vector2(width, 32f));
        var toggle = node.AddComponent(new Toggle { CheckColor = Palette.PipeDark.ToColor(), HighlightedColor = Palette.FocusRing.ToColor() });
        toggle.OnValueChanged += _ => onChanged();
        Label(node, "Label", label, 19, TopLeft, new Vector2(38f, 0f), new Vector2(width - 40f, 32f), TextAnchor.MiddleLeft, bold: true);
        return toggle;
    }
}
