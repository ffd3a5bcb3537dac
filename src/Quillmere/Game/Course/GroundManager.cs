using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Events;
using Quillmere.Game.Player;

namespace Quillmere.Game.Course;

/// <summary>
/// Spawns a pipe pair from a growing pool every <see cref="Config.MaxPipeWaitTime"/> seconds of flight (sooner as a
/// rising <see cref="CoursePace"/> speeds up).
/// </summary>
public sealed class GroundManager : Component
{
    private List<SceneObject> pipes = new();
    private float waitTimer;
    private float waitTime = Config.MaxPipeWaitTime;
    private string pipeTemplate = "";
    private SceneObject? tempPipe;
    private readonly Vector3 pipeStartPos = new(10f, 0f, 0f);
    // Half a pipe's width: a body past a pair's centre by more than this has left the pair behind.
    private const float PipeHalfWidth = 0.75f;
    private PlayerController player = null!;

    /// <summary>The course's pace, handed to every pipe pair it spawns; without one the tuned pace holds.</summary>
    public CoursePace? pace;
    private bool subscribed;

    /// <summary>The pool, in order of creation.</summary>
    public IReadOnlyList<SceneObject> Pool => pipes;

    /// <summary>Seconds counted since the last spawn; tests set it to probe the interval's edge.</summary>
    internal float WaitTimer
    {
        get => waitTimer;
        set => waitTimer = value;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        pipes = new List<SceneObject>();
        waitTime = Config.MaxPipeWaitTime;
        pipeTemplate = "PipeGroup";
        player = SceneObject.FindObjectOfType<PlayerController>()!;
        EventCenter.AddListener(EventType.PlayerRevie, PlayerRevive);
        subscribed = true;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (subscribed) EventCenter.RemoveListener(EventType.PlayerRevie, PlayerRevive);
    }

    /// <summary>
    /// The height of the centre of the first gap whose pipes have not yet passed <paramref name="x"/> (a body
    /// there still has it ahead), or null when no pipe pair is out.
    /// </summary>
    public float? NextGapCentre(float x)
    {
        SceneObject? next = null;
        foreach (var pipe in pipes)
        {
            if (!pipe.ActiveSelf || pipe.Transform.Position.X + PipeHalfWidth < x) continue;
            if (next == null || pipe.Transform.Position.X < next.Transform.Position.X) next = pipe;
        }
        if (next == null) return null;
        return (next.FindChild("Down")!.Transform.Position.Y + next.FindChild("Up")!.Transform.Position.Y) / 2f;
    }

    /// <summary>Primes the timer so the first step of the revived flight spawns.</summary>
    public void PlayerRevive() => waitTimer = waitTime;

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (player.GetPlayerState != PlayerState.Game) return;
        waitTimer += Time.FixedDeltaTime;
        if (waitTimer <= (pace == null ? waitTime : waitTime * pace.Interval)) return;
        GetPipeGrop();
        waitTimer = 0f;
    }

    private void GetPipeGrop()
    {
        tempPipe = null;
        foreach (var pipe in pipes)
            if (!pipe.ActiveSelf) tempPipe = pipe;
        tempPipe ??= CreatePipeItem();
        tempPipe.SetActive(true);
        tempPipe.Transform.Position = pipeStartPos;
        tempPipe.GetComponent<PipeGroup>()!.SetPipe();
        tempPipe.GetComponent<GroundMove>()!.canMove = true;
    }

    private SceneObject CreatePipeItem()
    {
        var pipe = SceneObject.Scene.Instantiate(pipeTemplate, SceneObject);
        pipe.SetActive(false);
        pipe.GetComponent<GroundMove>()!.pace = pace;
        pipes.Add(pipe);
        return pipe;
    }
}
