/*
 * Replays each person's photographs as a camera sequence and scores whether a posed raise fires
 * exactly once while other expressions stay silent. `Run` checks its inputs, loads one pipeline
 * and passes it to every `ExpressionSession.Play` call. With `--trace` it plays one person, prints
 * the frames and stops; otherwise it makes three passes over the same people, printing lines per
 * person and a summary for each pass. The two passes with the game's trigger also feed `ok`, from
 * which the closing line is built.
 */
using System.CommandLine;
using System.Globalization;
using Quillmere.CommandLines;
using Quillmere.Face;
using Quillmere.Face.Gestures;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Tracker;

namespace Quillmere.Tools.Evaluation;

/// <summary>
/// <c>quillmere-tools expressions --faces DIR</c>: real posed raises. Every person of DIR photographed with the
/// brows raised and with other expressions and lights (the Yale faces) is played as a camera (see
/// <see cref="ExpressionSession"/>) to the classic rule and to the game's trigger, person by person.
/// </summary>
public sealed class ExpressionsCommand : Command
{
    private readonly Option<string> faces = TypedOptions.Text("--faces", "people photographed with several expressions, a folder each", ToolOptions.InRepository("..", "shared", "datasets", "faces", "yale"), "DIR");
    private readonly Option<string> model = ToolOptions.Model();
    private readonly Option<string> cascade = ToolOptions.Cascade();
    private readonly Option<string?> trace = TypedOptions.Optional("--trace", "print every frame of this person's sequence (the game's trigger)", "PERSON");
    /// <summary>
    /// Read only in the trace branch; the full run plays both gestures whatever is given here.
    /// </summary>
    private readonly Option<string?> gesture = TypedOptions.Choice("--gesture", "with --trace: the gesture the game's trigger reads", "brows", "brows", "mouth");

    /// <summary>The verb with its options.</summary>
    public ExpressionsCommand() : base("expressions", "real posed raises: people photographed neutral, surprised and with other expressions, played as a camera")
    {
        Add(faces);
        Add(model);
        Add(cascade);
        Add(trace);
        Add(gesture);
        SetAction(Run);
    }

    /// <summary>
    /// Unusable input ends in an exception. A finished run returns 0 even when people are marked
    /// BAD, so the scores must be read from the output.
    /// </summary>
    private int Run(ParseResult options)
    {
        string folder = options.GetValue(faces)!, modelPath = options.GetValue(model)!, cascadePath = options.GetValue(cascade)!;
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"faces folder not found: {folder}");
        ToolCascade.Check(cascadePath);
        var people = ExpressionSession.People(folder);
        if (people.Count == 0) throw new InvalidOperationException($"no one in {folder} has both a \"{ExpressionSession.Neutral}\" and a \"{ExpressionSession.Raised}\" photograph");
        using var pipeline = FacePipeline.Load(modelPath, cascadePath, FaceCascade.FileName, new FaceTrackerParams(), CascadeSettings.FaceCamera, StandardErrorLog.Instance);
        if (options.GetValue(trace) is { } traced)
        {
            // The name must match exactly, including case; `FindIndex` gives -1 when nobody does.
            int index = people.FindIndex(p => p.Person == traced);
            if (index < 0) throw new ArgumentException($"--trace: no person {traced} in {folder}");
            // The person's own sensor noise, as in the run, so the trace shows the frames the table counted.
            var (person, photos) = people[index];
            // `index + 1` must stay equal to the `k + 1` of the full run: the third person has
            // index 2 and gets 3 in both.
            ExpressionSession.Play(pipeline, person, photos, TriggerMode.Game, index + 1, Console.Out, options.GetValue(gesture) == "mouth" ? FaceGesture.Mouth : FaceGesture.Brows);
            return 0;
        }
        Console.WriteLine($"{people.Count} people of {folder}: each surprised face (the brows raised, the mouth open) should fire once; {string.Join(", ", ExpressionSession.Others)} never");
        // A person gets a key only on passing with at least one gesture, so `ok.Count` counts
        // people, not passes.
        var ok = new Dictionary<string, List<string>>();
        // Brows come before mouth for the game's trigger, so someone passing both is listed as
        // "brows+mouth".
        foreach (var (mode, read) in new[] { (TriggerMode.Classic, FaceGesture.Brows), (TriggerMode.Game, FaceGesture.Brows), (TriggerMode.Game, FaceGesture.Mouth) })
        {
            // `ToList` plays everyone once, here; left lazy, the two enumerations of `results`
            // below would each replay all the sequences.
            var results = people.Select((p, k) => ExpressionSession.Play(pipeline, p.Person, p.Photos, mode, k + 1, gesture: read)).ToList();
            Console.WriteLine(mode == TriggerMode.Classic ? "classic rule:" : read == FaceGesture.Mouth ? "the game's trigger, the mouth opened:" : "the game's trigger, the brows raised:");
            foreach (var r in results.Where(r => r is not null).Select(r => r!))
                Console.WriteLine($"  {(r.Ok ? "ok " : "BAD")} {r.Person}: raises {r.RaisesOnce}/{r.Raises} once; false gestures {(r.FalseBy.Count == 0 ? "none" : string.Join(", ", r.FalseBy.Select(kv => $"{kv.Key} {kv.Value}")))}");
            // `Play` can return null, so `found` may be shorter than `people`; the summary prints
            // both counts.
            var found = results.Where(r => r is not null).Select(r => r!).ToList();
            // Counts people per kind, not firings: two people with 1 and 4 false gestures of one
            // kind add up to 2 here.
            var falseKinds = found.SelectMany(r => r.FalseBy.Keys).Distinct().Order().Select(k => $"{k} {found.Count(r => r.FalseBy.ContainsKey(k))}");
            // The classic rule is left out, since `ok` answers only for the game's own gestures.
            if (mode == TriggerMode.Game)
                foreach (var r in found.Where(r => r.Ok)) ok[r.Person] = [.. ok.GetValueOrDefault(r.Person) ?? [], read == FaceGesture.Mouth ? "mouth" : "brows"];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"expressions{(mode == TriggerMode.Classic ? "-classic" : read == FaceGesture.Mouth ? "-mouth" : "")} people={people.Count} found={found.Count} people_ok={found.Count(r => r.Ok)} raises_once={found.Sum(r => r.RaisesOnce)}/{found.Sum(r => r.Raises)} false_people={found.Count(r => r.FalseBy.Count > 0)} ({string.Join(", ", falseKinds)})"));
        }
        // The total is all of `people`, so someone whose `Play` gave null still counts and is
        // listed as "none".
        Console.WriteLine($"people who can play with one of the game's gestures (every deliberate one fires once, nothing else): {ok.Count} of {people.Count}" +
            $" ({string.Join(", ", people.Select(p => $"{p.Person} {(ok.TryGetValue(p.Person, out var g) ? string.Join("+", g) : "none")}"))})");
        return 0;
    }
}
