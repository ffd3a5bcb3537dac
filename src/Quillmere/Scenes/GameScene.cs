using Quillmere.DemoFace;
using Quillmere.FaceInput;
using Quillmere.Game.Course;
using Quillmere.Game.Player;
using Quillmere.Screens;

namespace Quillmere.Scenes;

/// <summary>What the game scene's builder made, for those who wire more into it.</summary>
/// <param name="Player">The body.</param>
/// <param name="Course">The scrolling course.</param>
/// <param name="Ui">The screens' manager.</param>
/// <param name="Face">The face camera's parts (none without the face camera).</param>
/// <param name="Pilot">The demo face's pilot (none without the face camera).</param>
public sealed record GameScene(PlayerController Player, GroundManager Course, UiManager Ui, FaceRig? Face, DemoPilot? Pilot);
