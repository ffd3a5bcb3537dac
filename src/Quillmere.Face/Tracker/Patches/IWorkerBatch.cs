namespace Quillmere.Face.Tracker;

/// <summary>Work of <see cref="WorkerPool.Run"/>: independent items that may run on any participant in any order.</summary>
internal interface IWorkerBatch
{
    /// <summary>Runs item <paramref name="item"/> on participant <paramref name="participant"/> (each participant runs one item at a time).</summary>
    void Run(int participant, int item);
}
