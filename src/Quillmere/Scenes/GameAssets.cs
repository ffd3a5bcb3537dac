using System.Collections.Concurrent;
using Quillmere.Art;
using Quillmere.Engine;

namespace Quillmere.Scenes;

/// <summary>
/// The textures and clips of the game scene. They never change, so one set serves every load of
/// the scene: a reload then adds nothing to what the window and the sound device hold.
/// </summary>
public sealed class GameAssets
{
    private static readonly Lazy<GameAssets> shared = new(() => new GameAssets());
    private static readonly ConcurrentDictionary<string, Texture2D> drawn = new();

    private GameAssets() { }

    /// <summary>The one set of the process.</summary>
    public static GameAssets Shared => shared.Value;

    /// <summary>A texture drawn once per key (for sized pictures such as buttons and panels).</summary>
    public static Texture2D Drawn(string key, Func<PixelCanvas> draw) =>
        drawn.GetOrAdd(key, _ => EngineArt.Texture(draw()));

    /// <summary>The body's picture.</summary>
    public Texture2D Body { get; } = EngineArt.Texture(SpriteArt.Body());
    /// <summary>A pipe's shaft.</summary>
    public Texture2D PipeShaft { get; } = EngineArt.Texture(SpriteArt.PipeShaft());
    /// <summary>A pipe's lip.</summary>
    public Texture2D PipeCap { get; } = EngineArt.Texture(SpriteArt.PipeCap());
    /// <summary>One tile of the ground strip.</summary>
    public Texture2D Ground { get; } = EngineArt.Texture(SpriteArt.GroundTile());
    /// <summary>One tile of the far skyline.</summary>
    public Texture2D Skyline { get; } = EngineArt.Texture(SceneryArt.Skyline());
    /// <summary>A cloud.</summary>
    public Texture2D Cloud { get; } = EngineArt.Texture(SceneryArt.Cloud());
    /// <summary>The body's soft shadow.</summary>
    public Texture2D Shadow { get; } = EngineArt.Texture(SpriteArt.Shadow());
    /// <summary>A puff of air of a jump.</summary>
    public Texture2D Puff { get; } = EngineArt.Texture(SpriteArt.Puff());
    /// <summary>The frame around the camera picture (for 640 × 480 frames with a 10-pixel rim).</summary>
    public Texture2D PictureFrame { get; } = EngineArt.Texture(SpriteArt.Frame(660, 500, 10));
    /// <summary>A check box, ticked.</summary>
    public Texture2D Ticked { get; } = EngineArt.Texture(SpriteArt.CheckBox(64, ticked: true));
    /// <summary>A check box, empty.</summary>
    public Texture2D Unticked { get; } = EngineArt.Texture(SpriteArt.CheckBox(64, ticked: false));
    /// <summary>The sky.</summary>
    public Texture2D Sky { get; } = EngineArt.Texture(SpriteArt.Sky());
    /// <summary>The lives icon.</summary>
    public Texture2D Heart { get; } = EngineArt.Texture(SpriteArt.Heart());
    /// <summary>The gesture guide's face.</summary>
    public Texture2D Guide { get; } = EngineArt.Texture(SpriteArt.RaiseBrowsGuide());

    /// <summary>The jump sound.</summary>
    public AudioClip Jump { get; } = EngineArt.Clip("jump", SoundArt.Jump());
    /// <summary>The sound of a gap passed.</summary>
    public AudioClip Score { get; } = EngineArt.Clip("score", SoundArt.Score());
    /// <summary>The crash sound.</summary>
    public AudioClip Hit { get; } = EngineArt.Clip("hit", SoundArt.Hit());
    /// <summary>The button click.</summary>
    public AudioClip Click { get; } = EngineArt.Clip("click", SoundArt.Click());
    /// <summary>The background music loop.</summary>
    public AudioClip Music { get; } = EngineArt.Clip("music", SoundArt.MusicLoop());
}
