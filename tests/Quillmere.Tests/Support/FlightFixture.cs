using System.Numerics;
using Quillmere.Adverts;
using Quillmere.Engine;
using Quillmere.Game.Events;
using Quillmere.Game.Player;
using Quillmere.Game.Services;

namespace Quillmere.Tests.Support;

/// <summary>
/// A small hand-built scene around the player: the two services, a ground, and a record of
/// everything published on the bus.
/// </summary>
public abstract class FlightFixture : EngineFixture
{
    protected FlightFixture(RuntimePlatform platform = RuntimePlatform.LinuxPlayer) : base(platform)
    {
        new SceneObject("Services").AddComponent<DataManager>();
        new SceneObject("Adverts").AddComponent<admobdemo>();
        var playerObject = new SceneObject("Player") { Tag = "Player" };
        playerObject.Transform.Position = new Vector3(-2.5f, 2f, 0f);
        Body = playerObject.AddComponent(new RigidBody2D { Constraints = RigidBodyConstraints2D.FreezeAll });
        playerObject.AddComponent(new CircleCollider2D { Radius = 0.4f });
        JumpSound = playerObject.AddComponent(new AudioSource { Clip = TestClip() });
        Player = playerObject.AddComponent<PlayerController>();
        Ground = new SceneObject("Ground") { Tag = "Ground" };
        Ground.Transform.Position = new Vector3(0f, -3.5f, 0f);
        Ground.AddComponent(new BoxCollider2D { Size = new Vector2(60f, 2f) });
        HitSound = Ground.AddComponent(new AudioSource { Clip = TestClip() });
        Frames(1);
        EventCenter.AddListener(EventType.StartGame, () => Published.Add("StartGame"));
        EventCenter.AddListener<int>(EventType.UpdateGameScore, s => Published.Add($"UpdateGameScore {s}"));
        EventCenter.AddListener<int>(EventType.PlayerDie, s => Published.Add($"PlayerDie {s}"));
    }

    protected PlayerController Player { get; }
    protected RigidBody2D Body { get; }
    protected AudioSource JumpSound { get; }
    protected SceneObject Ground { get; }
    protected AudioSource HitSound { get; }
    protected List<string> Published { get; } = new();

    /// <summary>Opens the jump gate as the start button does, and makes the first jump.</summary>
    protected void StartFlight()
    {
        Player.touchStart = true;
        Player.Jump();
    }

    /// <summary>Runs single fixed steps until the condition holds; fails after the limit.</summary>
    protected int StepsUntil(Func<bool> condition, int limit = 2000)
    {
        for (var steps = 1; steps <= limit; steps++)
        {
            Engine.Step(FrameClock.FixedStep);
            if (condition()) return steps;
        }
        throw new Xunit.Sdk.XunitException($"Condition not met within {limit} fixed steps.");
    }

    /// <summary>A one-second silent clip, long enough to be still playing when a test looks.</summary>
    protected static AudioClip TestClip() => AudioClip.Create("test", new float[22050], 22050);

    /// <summary>Lets the body enter a gap trigger once, then moves the trigger far away.</summary>
    protected AudioSource PassGap()
    {
        var (gap, sound) = AddGapAt(Player.Transform.Position);
        Frames(3);
        gap.Transform.Position = new Vector3(100f, 0f, 0f);
        Frames(1);
        return sound;
    }

    /// <summary>A gap trigger: an object tagged "PipeGroup" with the score sound.</summary>
    protected (SceneObject Gap, AudioSource Sound) AddGapAt(Vector3 position)
    {
        var gap = new SceneObject("Gap") { Tag = "PipeGroup" };
        gap.Transform.Position = position;
        gap.AddComponent(new BoxCollider2D { Size = new Vector2(0.3f, 4f), IsTrigger = true });
        var sound = gap.AddComponent(new AudioSource { Clip = TestClip() });
        return (gap, sound);
    }
}
