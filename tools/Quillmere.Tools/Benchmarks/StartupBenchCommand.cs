/*
 * Hands the release folder and the round count to StartupBench.Run, whose verdict becomes the exit
 * code.
 */
using System.CommandLine;
using Quillmere.CommandLines;

namespace Quillmere.Tools.Benchmarks;

/// <summary><c>bench startup [--bundle DIR] [--rounds N]</c>.</summary>
public sealed class StartupBenchCommand : Command
{
    /// <summary>
    /// With none given and none found in dist/, Run times and judges the repository's launcher
    /// alone.
    /// </summary>
    private readonly Option<string?> bundle = TypedOptions.Optional("--bundle", "an unpacked release folder (default: the newest in dist/, made by scripts/release)", "DIR");
    /// <summary>
    /// Run reads its median at index Count / 2 of the sorted times, which needs one round at least;
    /// 7 rounds give index 3, the middle.
    /// </summary>
    private readonly Option<int> rounds = TypedOptions.Whole("--rounds", "launches of each kind, taking turns", 7, least: 1);

    /// <summary>The bench with its options.</summary>
    public StartupBenchCommand() : base("startup", "launch to the first drawn frame of the title screen and of the game scene, headless and in a window, through the launcher and a release")
    {
        Add(bundle);
        Add(rounds);
        SetAction(result => StartupBench.Run(result.GetValue(bundle), result.GetValue(rounds)));
    }
}
