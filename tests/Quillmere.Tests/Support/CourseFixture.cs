using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Course;

namespace Quillmere.Tests.Support;

/// <summary>The flight scene plus a spawner with a plain pipe-group template.</summary>
public abstract class CourseFixture : FlightFixture
{
    protected CourseFixture()
    {
        SceneManager.ActiveScene.RegisterTemplate("PipeGroup", parent =>
        {
            var root = new SceneObject("PipeGroup", parent);
            root.AddComponent<PipeGroup>();
            root.AddComponent<GroundMove>();
            _ = new SceneObject("Down", root);
            _ = new SceneObject("Up", root);
            return root;
        });
        Spawner = new SceneObject("GroundManager").AddComponent<GroundManager>();
        Frames(1);
    }

    protected GroundManager Spawner { get; }

    protected IReadOnlyList<SceneObject> Pool => Spawner.Pool;

    protected int ActivePipes => Pool.Count(p => p.ActiveSelf);

    /// <summary>Starts the flight and keeps the body hovering so it neither falls nor rises.</summary>
    protected void StartHoveringFlight()
    {
        StartFlight();
        Body.GravityScale = 0f;
        Body.Velocity = Vector2.Zero;
    }
}
