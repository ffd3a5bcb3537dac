using Quillmere.Cameras;

namespace Quillmere.FaceInput;

/// <summary>The face camera's parts as <see cref="FaceCameraRig"/> built them, for the scene that wires them in.</summary>
/// <param name="AR">The face camera: the pipeline's owner.</param>
/// <param name="Source">The camera frame source.</param>
/// <param name="Control">The game's eyebrow control.</param>
/// <param name="Classic">The classic eyebrow rule.</param>
/// <param name="Overlay">The head-pose overlay.</param>
/// <param name="Toggles">The five switches, for toggles to mirror.</param>
public sealed record FaceRig(QuillmereAR AR, CameraFrameSource Source, BrowControl Control, EyeColor Classic, HeadPoseOverlay Overlay, FaceCameraToggles Toggles);
