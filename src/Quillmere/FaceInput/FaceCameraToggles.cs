using Quillmere.Engine;

namespace Quillmere.FaceInput;

/// <summary>
/// The face camera's five switches as UI toggles: each toggle starts at its flag's value and its handler sets the
/// flag from it; the face points and auto-reset mode are the face camera's, the axes, head and effects the
/// overlay's, which a switch turned off also hides.
/// </summary>
public sealed class FaceCameraToggles : Component
{
    /// <summary>The face camera whose pipeline switches these are.</summary>
    public QuillmereAR? faceCamera;
    /// <summary>The overlay whose parts these show.</summary>
    public HeadPoseOverlay? overlay;
    /// <summary>Mirrors <see cref="QuillmereAR.isShowingFacePoints"/>.</summary>
    public Toggle? isShowingFacePointsToggle;
    /// <summary>Mirrors <see cref="HeadPoseOverlay.isShowingAxes"/>.</summary>
    public Toggle? isShowingAxesToggle;
    /// <summary>Mirrors <see cref="HeadPoseOverlay.isShowingHead"/>.</summary>
    public Toggle? isShowingHeadToggle;
    /// <summary>Mirrors <see cref="HeadPoseOverlay.isShowingEffects"/>.</summary>
    public Toggle? isShowingEffectsToggle;
    /// <summary>Mirrors <see cref="QuillmereAR.isAutoResetMode"/>.</summary>
    public Toggle? isAutoResetModeToggle;

    /// <inheritdoc />
    protected override void Start()
    {
        Set(isShowingFacePointsToggle, faceCamera?.isShowingFacePoints);
        Set(isShowingAxesToggle, overlay?.isShowingAxes);
        Set(isShowingHeadToggle, overlay?.isShowingHead);
        Set(isShowingEffectsToggle, overlay?.isShowingEffects);
        Set(isAutoResetModeToggle, faceCamera?.isAutoResetMode);
    }

    /// <summary>Mirrors its toggle.</summary>
    public void OnIsShowingFacePointsToggle()
    {
        if (faceCamera is not null && isShowingFacePointsToggle is not null) faceCamera.isShowingFacePoints = isShowingFacePointsToggle.IsOn;
    }

    /// <summary>Mirrors its toggle; off hides the axes.</summary>
    public void OnIsShowingAxesToggle()
    {
        if (isShowingAxesToggle is not null) overlay?.ShowAxes(isShowingAxesToggle.IsOn);
    }

    /// <summary>Mirrors its toggle; off hides the head.</summary>
    public void OnIsShowingHeadToggle()
    {
        if (isShowingHeadToggle is not null) overlay?.ShowHead(isShowingHeadToggle.IsOn);
    }

    /// <summary>Mirrors its toggle; off hides the eye and mouth effects.</summary>
    public void OnIsShowingEffectsToggle()
    {
        if (isShowingEffectsToggle is not null) overlay?.ShowEffects(isShowingEffectsToggle.IsOn);
    }

    /// <summary>Mirrors its toggle.</summary>
    public void OnIsAutoResetModeToggle()
    {
        if (faceCamera is not null && isAutoResetModeToggle is not null) faceCamera.isAutoResetMode = isAutoResetModeToggle.IsOn;
    }

    private static void Set(Toggle? toggle, bool? value)
    {
        if (toggle is not null && value is { } on) toggle.IsOn = on;
    }
}
