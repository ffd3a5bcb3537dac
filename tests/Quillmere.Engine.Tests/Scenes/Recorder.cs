/*
 * Gives tests a readable trace of hook order: Recorders that share one list interleave their
 * "label.hook" entries in call order.
 */
namespace Quillmere.Engine.Tests.Scenes;

/// <summary>Writes every hook it receives, with its own label, into a shared journal.</summary>
public class Recorder : Component
{
    /// <summary>
    /// Assign the shared list before attaching, or the Awake entry is lost in this default one.
    /// </summary>
    public List<string> Journal { get; set; } = [];
    public string Label { get; set; } = "?";
    /// <summary>
    /// Silences only Update, FixedUpdate and LateUpdate; creation and teardown hooks are still
    /// written.
    /// </summary>
    public bool LogFrames { get; set; } = true;

    protected override void Awake() => Journal.Add($"{Label}.Awake");
    protected override void Start() => Journal.Add($"{Label}.Start");
    protected override void Update() { if (LogFrames) Journal.Add($"{Label}.Update"); }
    protected override void FixedUpdate() { if (LogFrames) Journal.Add($"{Label}.FixedUpdate"); }
    protected override void LateUpdate() { if (LogFrames) Journal.Add($"{Label}.LateUpdate"); }
    protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}
