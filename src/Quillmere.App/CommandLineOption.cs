namespace Quillmere.App;

/// <summary>One command-line option: its name, the name of its value (null for a switch), its help line and what it sets.</summary>
public sealed record CommandLineOption(string Name, string? ValueName, string Help, Action<AppOptions, string> Apply);
