using System.Collections;

namespace Quillmere.Engine;

/// <summary>A routine running over several frames on behalf of a component.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine, int startFrame)
    {
        Owner = owner;
        Routine = routine;
        StartFrame = startFrame;
    }

    /// <summary>The frame it was started in; it first resumes in a later one.</summary>
    internal int StartFrame { get; }

    internal Component Owner { get; }
    internal IEnumerator Routine { get; }
    internal double ResumeAt;

    /// <summary>True once the routine has ended, failed or been stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop() => IsDone = true;

    /// <summary>Runs the routine up to its next yield.</summary>
    internal void Advance(double now)
    {
        if (IsDone) return;
        try
        {
            if (!Routine.MoveNext())
            {
                IsDone = true;
                return;
            }
            ResumeAt = Routine.Current is WaitForSeconds wait ? now + wait.Seconds : 0;
        }
        catch (Exception e)
        {
            IsDone = true;
            Owner.ReportFailure("coroutine", e);
        }
    }
}
