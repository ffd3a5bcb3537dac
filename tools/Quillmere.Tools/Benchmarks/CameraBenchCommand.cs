/*
 * Puts the camera bench on the command line. The action hands the folder given with --save to
 * CameraBench.Run, or null to write no pictures, and returns the verdict's exit code.
 */
using System.CommandLine;
using Quillmere.CommandLines;

namespace Quillmere.Tools.Benchmarks;

/// <summary><c>bench camera [--save DIR]</c>.</summary>
public sealed class CameraBenchCommand : Command
{
    private readonly Option<string?> save = TypedOptions.Optional("--save", "also write a neutral, a raised and a blinking demo frame as PNGs into DIR", "DIR");

    /// <summary>The bench with its option.</summary>
    public CameraBenchCommand() : base("camera", "the demo face's frame time at 640 x 480, its start-up and its memory over a long run")
    {
        Add(save);
        SetAction(result => CameraBench.Run(result.GetValue(save)));
    }
}
