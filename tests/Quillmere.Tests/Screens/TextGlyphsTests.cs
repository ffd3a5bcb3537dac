using System.Reflection;
using System.Reflection.Emit;
using Quillmere.Engine;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Screens;

/// <summary>Every text the app can put on screen is drawn in glyphs its fonts hold, not raylib's '?'.</summary>
public sealed class TextGlyphsTests
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // The bus's fixed error messages (Chinese, as the original has them) are thrown, never drawn.
    private static readonly string[] NeverDrawn = ["Quillmere.Game.Events"];

    // "Paused — ▶ plays on" showed as "Paused — ? plays on" in the live-camera scene.
    [Theory]
    [InlineData("Quillmere")]
    [InlineData("Quillmere.Engine")]
    [InlineData("Quillmere.Face")]
    public void EveryStringOfAnAssemblyIsInTheFontsGlyphs(string assembly)
    {
        var missing = Assembly.Load(assembly).GetTypes()
            .Where(t => t.Namespace?.StartsWith("Quillmere", StringComparison.Ordinal) == true)
            .Where(t => !NeverDrawn.Any(n => t.Namespace!.StartsWith(n, StringComparison.Ordinal)))
            .SelectMany(t => StringsOf(t).Select(s => (Type: t, Text: s)))
            .Select(s => (s.Type, s.Text, Missing: Unheld(s.Text)))
            .Where(s => s.Missing.Length > 0)
            .Select(s => $"{s.Type.FullName}: \"{s.Text}\" ({s.Missing})")
            .Distinct();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData('A', true)]
    [InlineData('é', true)]
    [InlineData('—', true)]
    [InlineData('↑', true)]
    [InlineData('▶', true)]
    [InlineData('\n', true)]
    [InlineData('\t', false)]
    [InlineData('−', false)]
    [InlineData('托', false)]
    public void TheFontsHoldTheCharactersTheTextsUse(char c, bool held) => Assert.Equal(held, FontGlyphs.Has(c));

    // Control characters lay text out (or are never meant as glyphs); every other one needs its glyph.
    private static string Unheld(string text) => string.Join(", ",
        text.EnumerateRunes().Where(r => r.Value >= ' ' && !FontGlyphs.Has(r.Value)).Distinct().Select(r => $"U+{r.Value:X4}"));

    private static IEnumerable<string> StringsOf(Type type)
    {
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            var il = method.GetMethodBody()?.GetILAsByteArray() ?? [];
            foreach (var (op, at) in IlInstructions.Of(il))
                if (op == OpCodes.Ldstr) yield return type.Module.ResolveString(BitConverter.ToInt32(il, at));
        }
    }
}
