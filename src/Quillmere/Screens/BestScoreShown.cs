using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Screens;

/// <summary>
/// With the "Best score" switch on, the best score so far stands on the start card and, through the flight, in a
/// corner beside the score; off (as it starts), neither shows. Nothing shows before a first flight has scored.
/// </summary>
public sealed class BestScoreShown : Component
{
    /// <summary>Whether the player wants it shown.</summary>
    public Func<bool> shown = null!;

    /// <summary>Where the best score comes from.</summary>
    public ScoreKeeper keeper = null!;

    /// <summary>Its line on the start card.</summary>
    public Text startLine = null!;

    /// <summary>Its corner in flight, and the corner's text.</summary>
    public SceneObject corner = null!;

    /// <summary>The corner's text.</summary>
    public Text cornerText = null!;

    private int shownBest = -1;

    /// <summary>The words for a best score.</summary>
    public static string Line(int best) => "Best " + best.ToString(CultureInfo.InvariantCulture);

    /// <inheritdoc />
    protected override void Update()
    {
        var best = shown() ? keeper.Board.Best : 0;
        if (best != shownBest)
        {
            shownBest = best;
            startLine.Value = best > 0 ? Line(best) : "";
            cornerText.Value = startLine.Value;
        }
        if (corner.ActiveSelf != best > 0) corner.SetActive(best > 0);
    }
}
