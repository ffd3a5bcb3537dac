/*
 * Soak test for scene reloading. A scene whose Reloader component loads the same scene again on
 * its tenth update runs for 2000 frames, with a camera, a physics body, a collider, a sprite and
 * UI in it. The component, body and pending scheduler counts taken early must equal those at the
 * end.
 */
using System.Numerics;

namespace Quillmere.Engine.Tests.Loop;

public sealed class LongRunTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void ReloadingASceneManyTimesLeavesNothingBehind()
    {
        SceneManager.AddToBuild("Level", _ =>
        {
            var cam = new SceneObject("cam");
            cam.AddComponent<Camera>();
            var body = new SceneObject("body");
            body.AddComponent<RigidBody2D>();
            body.AddComponent<CircleCollider2D>();
            body.AddComponent<SpriteRenderer>();
            body.AddComponent<Reloader>();
            var canvas = new SceneObject("canvas");
            canvas.AddComponent<Canvas>();
            new SceneObject("button", canvas).AddComponent<Button>();
        });
        SceneManager.LoadScene(0);
        engine.Context.RunFrames(10);
        // Baselines are read while one copy of the scene is up, so a leak of even one item per
        // load shows as a difference.
        var components = engine.Context.ComponentCount;
        var bodies = engine.Context.Physics.BodyCount;
        var pending = engine.Context.Scheduler.PendingCount;

        engine.Context.RunFrames(2000);

        // At ten updates per load, 2000 frames allow roughly 200 loads; passing 100 proves the
        // reloads really kept happening.
        Assert.True(Reloader.Loads > 100);
        Assert.Equal(components, engine.Context.ComponentCount);
        Assert.Equal(bodies, engine.Context.Physics.BodyCount);
        Assert.Equal(pending, engine.Context.Scheduler.PendingCount);
        Assert.Empty(engine.Errors);
    }

    private sealed class Reloader : Component
    {
        public static int Loads;
        private int frames;

        protected override void Start()
        {
            Loads++;
            // Gives each load fresh scheduler work, so PendingCount would grow if old entries
            // outlived their scene.
            Invoke(nameof(Nothing), 0.01f);
            Tween.ScaleY(SceneObject, 2f, 0.05f);
        }

        protected override void Update()
        {
            if (++frames == 10) SceneManager.LoadScene(0);
            Transform.Position += new Vector3(0.01f, 0, 0);
        }

        private void Nothing() { }
    }
}
