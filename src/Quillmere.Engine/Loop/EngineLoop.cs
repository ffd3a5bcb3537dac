namespace Quillmere.Engine;

/// <summary>
/// One frame, in this order: poll input (and UI pointer events); fixed steps (each: FixedUpdate, the physics
/// step, contact-begin hooks); Start of new components, then Update; due delayed calls, tweens, coroutines;
/// LateUpdate; rendering and leaving-the-view hooks; destruction and pending scene loads.
/// </summary>
public sealed class EngineLoop
{
    private readonly EngineContext context;

    internal EngineLoop(EngineContext context) => this.context = context;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void RunFrame(float deltaTime)
    {
        var registry = context.Registry;
        // A load asked for before the first frame (or between frames) is built before the frame starts.
        if (context.Scenes.HasPendingLoad) context.Scenes.ApplyPendingLoad(registry);

        context.Clock.BeginFrame(deltaTime);
        context.InputBackend.Poll(context.Input);
        context.Input.BeginFrame();
        registry.MergeAdded();
        registry.RunStarts();
        context.Rendering.DispatchPointer(context.Input, context.Renderer);

        var steps = context.Clock.TakeFixedSteps();
        for (var i = 0; i < steps; i++)
        {
            context.Clock.InFixedStep = true;
            registry.Run(CallbackKind.FixedUpdate);
            context.Physics.Step(FrameClock.FixedStep);
            context.Physics.DeliverContacts();
            context.Clock.InFixedStep = false;
        }

        registry.RunStarts();
        registry.Run(CallbackKind.Update);
        context.Scheduler.RunFrame();
        registry.Run(CallbackKind.LateUpdate);

        context.Audio.Update();
        context.Rendering.Render(context.Renderer);

        registry.ProcessDestructions();
        context.Scenes.ApplyPendingLoad(registry);
    }
}
