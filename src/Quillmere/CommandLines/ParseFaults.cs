using System.CommandLine;
using System.CommandLine.Parsing;

namespace Quillmere.CommandLines;

/// <summary>What the app and the tools say about a command line they cannot use: one line, naming what was typed.</summary>
public static class ParseFaults
{
    /// <summary>
    /// The first fault, or null: an unknown word before the errors it causes, then a verb left out, then a value
    /// missing, then the rest as the parser says them. <paramref name="program"/> names the top command.
    /// </summary>
    public static string? First(ParseResult parsed, string program)
    {
        var command = parsed.CommandResult.Command;
        string path = PathOf(parsed.CommandResult, program);
        var verbs = string.Join(", ", command.Subcommands.Select(c => c.Name));
        if (parsed.UnmatchedTokens is [var token, ..])
            return token.StartsWith('-') ? $"unknown option '{token}' for {path}"
                : command.Subcommands.Count > 0 ? $"unknown verb '{token}' for {path}; its verbs are {verbs}"
                : $"unexpected argument '{token}' for {path}";
        if (command.Subcommands.Count > 0 && command.Action is null)
            return $"{path} needs a verb: {verbs}";
        if (parsed.Errors.Count == 0) return null;
        var first = parsed.Errors[0].SymbolResult;
        if ((first as OptionResult ?? first?.Parent as OptionResult) is { IdentifierTokenCount: > 0 } option
            && option.Tokens.Count < option.Option.Arity.MinimumNumberOfValues)
        {
            int needed = option.Option.Arity.MinimumNumberOfValues;
            return $"{option.Option.Name} needs {(needed == 1 ? "a value" : $"{needed} values")} ({option.Option.HelpName})";
        }
        return parsed.Errors[0].Message;
    }

    /// <summary>The words that lead to <paramref name="command"/>, the top one named <paramref name="program"/>.</summary>
    public static string PathOf(CommandResult command, string program)
    {
        var names = new List<string>();
        for (SymbolResult? r = command; r is CommandResult c; r = c.Parent) names.Insert(0, c.Parent is null ? program : c.Command.Name);
        return string.Join(' ', names);
    }
}
