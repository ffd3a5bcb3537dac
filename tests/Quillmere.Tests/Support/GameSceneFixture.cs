using Quillmere.Engine;
using Quillmere.Game.Events;
using Quillmere.Game.Player;
using Quillmere.Scenes;
using Quillmere.Screens;

namespace Quillmere.Tests.Support;

/// <summary>The real game scene, loaded as build index 0, with a record of the bus's flight events.</summary>
public abstract class GameSceneFixture : EngineFixture
{
    protected GameSceneFixture(RuntimePlatform platform = RuntimePlatform.LinuxPlayer, int? storedHp = null) : base(platform)
    {
        if (storedHp is { } hp) KeyValueStore.SetInt("HP", hp);
        // One session for every load, as the app has it.
        var session = new GameSceneSetup(FaceCamera: false);
        SceneManager.AddToBuild(QuillmereARScene.Name, scene => QuillmereARScene.Build(scene, session));
        SceneManager.LoadScene(0);
        Frames(2);
        EventCenter.AddListener(EventType.PlayerRevie, () => Published.Add("PlayerRevie"));
    }

    protected UiManager Ui => UiManager.Instance!;

    protected PlayerController Player => SceneObject.FindObjectOfType<PlayerController>()!;

    protected List<string> Published { get; } = new();

    /// <summary>Runs single fixed steps until the condition holds; fails after the limit.</summary>
    protected int StepsUntil(Func<bool> condition, int limit = 5000)
    {
        for (var steps = 1; steps <= limit; steps++)
        {
            Engine.Step(FrameClock.FixedStep);
            if (condition()) return steps;
        }
        throw new Xunit.Sdk.XunitException($"Condition not met within {limit} fixed steps.");
    }

    /// <summary>Presses the start button and makes the first jump, then lets the body fall to its death.</summary>
    protected void FlyIntoTheGround()
    {
        Ui.startBtn.Press();
        Player.Jump();
        StepsUntil(() => Player.GetPlayerState == PlayerState.Death);
        Frames(1);
    }
}
