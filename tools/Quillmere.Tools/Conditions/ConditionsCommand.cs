/*
 * Plays labelled face photographs as camera clips through the game's face pipeline and reports how
 * well the deliberate gestures were read. Run turns the options into a list of conditions and a
 * seeded pick of faces, then takes one of three ways: it lists the conditions, traces a single
 * face frame by frame, or hands the whole battery to Play. Play shares the face and condition
 * pairs among worker threads and gathers the scores by condition name for ConditionTable. Tracing
 * and the battery build pipelines, seeds and bystanders through the same helpers, so a change to
 * one of those helpers reaches both.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Quillmere.CommandLines;
using Quillmere.Face;
using Quillmere.Face.Gestures;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Tracker;
using Quillmere.Tools.Data;
using Quillmere.Tools.Training;

namespace Quillmere.Tools.Conditions;

/// <summary>
/// <c>quillmere-tools conditions --faces DIR</c>: the webcam conditions battery. Every chosen face is played as a
/// camera through each condition's clip (see <see cref="Conditions"/>), frame by frame through the game's face
/// pipeline and trigger; a table per condition and a verdict against the targets.
/// </summary>
public sealed class ConditionsCommand : Command
{
    private readonly Option<string> faces = TypedOptions.Text("--faces", "labelled faces (images with .pts files)", Path.Combine("out", "split", "validation"), "DIR");
    private readonly Option<int> count = TypedOptions.Whole("--count", "faces to play, picked with the seed (0: all)", 40, least: 0);
    private readonly Option<string?> only = TypedOptions.Optional("--conditions", "the conditions to play, comma-separated (default: all; see --list)", "NAMES");
    private readonly Option<int> seed = TypedOptions.Whole("--seed", "seed of the faces' choice, the rooms and the sensor noise", 1);
    private readonly Option<int> threads = TypedOptions.Whole("--threads", "faces played at once", Math.Min(8, Environment.ProcessorCount), least: 1);
    /// <summary>
    /// The lower bound lets 0 through, and Play takes 0 or less as no bound.
    /// </summary>
    private readonly Option<double> budget = TypedOptions.Real("--budget", "start no new face after this many seconds (0: no bound); the table covers what was played", 0, above: -1, valueName: "SECONDS");
    private readonly Option<string?> trace = TypedOptions.Optional("--trace", "print every frame of this face (its image's file name) under the chosen conditions", "FILE");
    private readonly Option<string?> save = TypedOptions.Optional("--save", "with --trace: write every frame played to DIR as CONDITION-FRAME.png", "DIR");
    private readonly Option<bool> detail = TypedOptions.Switch("--detail", "list every face that was not fully right, with what it did");
    private readonly Option<string?> gesture = TypedOptions.Choice("--gesture", "the gesture the player makes and the game reads", "brows", "brows", "mouth");
    private readonly Option<bool> list = TypedOptions.Switch("--list", "list the conditions and stop");
    private readonly Option<string> model = ToolOptions.Model();
    private readonly Option<string> cascade = ToolOptions.Cascade();

    /// <summary>The verb with its options.</summary>
    public ConditionsCommand() : base("conditions", "the webcam conditions battery: faces played as a camera under light, noise, distance, motion, hands, blur, speech, closed eyes and a bystander, through the game's road")
    {
        // An option is parsed only when it is in this array, so a new field must be added here
        // too.
        foreach (var option in new Option[] { faces, count, only, seed, threads, budget, trace, save, detail, gesture, list, model, cascade }) Add(option);
        SetAction(Run);
    }

    private int Run(ParseResult options)
    {
        // Blanks and empty entries are dropped, so "a, b,," gives two names. The names are
        // resolved before --list is looked at.
        var chosen = options.GetValue(only) is { } names ? names.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(Conditions.Named).ToList()
            : [.. Conditions.All];
        // Listing returns before the model, cascade and faces are looked for, so it works without
        // them.
        if (options.GetValue(list))
        {
            foreach (var c in Conditions.All) Console.WriteLine($"{c.Name,-14} {c.Description}");
            return 0;
        }
        string modelPath = options.GetValue(model)!, cascadePath = options.GetValue(cascade)!, folder = options.GetValue(faces)!;
        if (!File.Exists(modelPath)) throw new FileNotFoundException($"model file not found: {modelPath}");
        ToolCascade.Check(cascadePath);
        int wanted = options.GetValue(count), seedValue = options.GetValue(seed);
        // The reader leaves ImagePath null for labels without a picture; such faces cannot be
        // painted, so they go before the pick and don't count towards --count.
        var all = DatasetReader.Read(folder).Where(f => f.ImagePath is not null).ToList();
        if (all.Count == 0) throw new InvalidOperationException($"no labelled images in {folder}");
        var random = new Random(seedValue);
        // OrderBy draws one random key for each face, which makes a shuffle fixed by the seed and
        // the reader's order. Taking from the front means a larger --count with the same seed
        // keeps the earlier faces at the same indexes.
        var picked = all.OrderBy(_ => random.Next()).Take(wanted == 0 ? all.Count : wanted).ToList();
        var read = options.GetValue(gesture) == "mouth" ? FaceGesture.Mouth : FaceGesture.Brows;
        // The cascade's boxes depend on OpenCV's thread count. The setting is held until Run
        // returns, so it covers both the trace and the battery.
        using var oneThread = new OneOpenCvThread();
        if (options.GetValue(trace) is { } traced)
        {
            // The face's own seed in the battery's run, so the trace shows what the table counted.
            int k = picked.FindIndex(f => Path.GetFileName(f.ImagePath) == traced);
            // A face outside the pick can still be traced: k is then -1, and the seed below is
            // that of index 0. Names are compared with case and without the folder, and the first
            // match wins.
            var face = k >= 0 ? picked[k] : all.Find(f => Path.GetFileName(f.ImagePath) == traced) ?? throw new ArgumentException($"--trace: no face {traced} in {folder}");
            foreach (var condition in chosen)
            {
                using var pipeline = GamePipeline(modelPath, cascadePath);
                Console.WriteLine($"{condition.Name}: {condition.Description}");
                var run = ConditionRun.Play(pipeline, condition, face, Bystander(picked, face), FaceSeed(seedValue, Math.Max(0, k)), Console.Out, options.GetValue(save), read);
                // The clip must be built from the same condition and gesture that were played.
                var score = ConditionScore.Of(run, ConditionRun.ClipFor(condition, read));
                Console.WriteLine($"raises {string.Join(' ', score.PerRaise)}; false {(score.False.Count == 0 ? "none" : string.Join(", ", score.False))}");
            }
            return 0;
        }
        Console.WriteLine($"{picked.Count} faces of {folder} (seed {seedValue}) under {chosen.Count} conditions, each a clip at 30 frames a second through the game's face road{(read == FaceGesture.Mouth ? ", the mouth opened wide for every deliberate gesture" : "")}");
        if (options.GetValue(detail)) Console.WriteLine($"faces: {string.Join(' ', picked.Select(f => Path.GetFileName(f.ImagePath)))}");
        var scores = Play(picked, chosen, modelPath, cascadePath, seedValue, options.GetValue(threads), options.GetValue(budget), read);
        // The table's result becomes the exit code, whereas a trace returns 0 whatever its score.
        return ConditionTable.Print(chosen, scores, Console.Out, options.GetValue(detail));
    }

    // Face by face, every condition of a face before the next face, so that a time budget leaves whole faces.
    private static Dictionary<string, List<ConditionScore>> Play(List<LabelledFace> picked, List<Condition> chosen, string modelPath, string cascadePath,
        int seed, int threads, double budget, FaceGesture read)
    {
        // With 10 conditions, entry 23 is face 2 under condition 3, both counted from 0.
        var work = picked.SelectMany((face, f) => chosen.Select(condition => (Face: face, Index: f, Condition: condition))).ToList();
        // All lists are made before the workers start, so the dictionary itself doesn't change
        // while they run. Names are the keys, so choosing two conditions of one name throws here.
        var scores = chosen.ToDictionary(c => c.Name, _ => new List<ConditionScore>());
        var clock = Stopwatch.StartNew();
        // Increment returns the new value, so starting at -1 makes 0 the first entry claimed.
        int next = -1, done = 0;
        var workers = Enumerable.Range(0, Math.Min(threads, work.Count)).Select(_ => Task.Factory.StartNew(() =>
        {
            // The budget is checked before a clip is claimed, never during one. Clips already
            // under way finish and are counted, so the run can outlast the budget.
            while (budget <= 0 || clock.Elapsed.TotalSeconds < budget)
            {
                int k = Interlocked.Increment(ref next);
                if (k >= work.Count) return;
                var (face, index, condition) = work[k];
                // A pipeline of its own for every clip, as a game started afresh: what the last clip left (its search's
                // turn, the size of the face it lost) would make the table depend on which thread played what.
                using var pipeline = GamePipeline(modelPath, cascadePath);
                // The seed comes from the face's index, not from the thread or condition, so
                // scheduling cannot change a clip's seed.
                var run = ConditionRun.Play(pipeline, condition, face, Bystander(picked, face), FaceSeed(seed, index), gesture: read);
                var score = ConditionScore.Of(run, ConditionRun.ClipFor(condition, read));
                // List.Add is not thread-safe, hence the lock. Scores arrive in order of
                // finishing, not in order of faces.
                lock (scores) scores[condition.Name].Add(score);
                // Progress goes to the error stream and keeps the table's output apart. The number
                // printed may be past the hundred, since other workers go on counting.
                if (Interlocked.Increment(ref done) % 100 == 0)
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {done}/{work.Count} clips, {clock.Elapsed.TotalSeconds:F0} s"));
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        // An exception in a worker surfaces here, after the other workers have ended too, so no
        // table is printed for a failed run.
        Task.WaitAll(workers);
        if (done < work.Count) Console.WriteLine($"time budget of {budget} s reached: {done} of {work.Count} clips played");
        return scores;
    }

    /// <summary>
    /// Seed 1 and face 5 give 1005. Seeds stay distinct between runs only for indexes below 1000:
    /// seed 1 with face 1000 gives 2000, as does seed 2 with face 0.
    /// </summary>
    private static int FaceSeed(int seed, int index) => seed * 1_000 + index;

    // Someone else of the set, well apart from the player.
    private static LabelledFace Bystander(List<LabelledFace> picked, LabelledFace face)
    {
        int k = picked.IndexOf(face);
        // Half the list further on, wrapping round: of 40 faces, face 30 gets face 10. A face
        // outside the pick counts from index 0, and a pick of one face gives that face back.
        return picked[(Math.Max(0, k) + Math.Max(1, picked.Count / 2)) % picked.Count] is { } other && other != face ? other : picked[(Math.Max(0, k) + 1) % picked.Count];
    }

    // The game's pipeline: its fit, the biggest face searched for on a worker of its own, one thread for the point searches.
    private static FacePipeline GamePipeline(string modelPath, string cascadePath)
    {
        var pipeline = FacePipeline.Load(modelPath, cascadePath, FaceCascade.FileName, new FaceTrackerParams(robust: false, itol: 20, ftol: 0.001),
            CascadeSettings.FaceCamera, StandardErrorLog.Instance);
        // Set before the first frame is processed. The caller owns the pipeline and disposes it
        // after its clip.
        pipeline.DetectInBackground = true;
        return pipeline;
    }
}
