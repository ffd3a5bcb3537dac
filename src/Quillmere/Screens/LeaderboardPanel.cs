using System.Globalization;
using System.Text;
using Quillmere.Engine;
using Quillmere.Game.Events;
using Quillmere.Game.Services;

namespace Quillmere.Screens;

/// <summary>
/// The leaderboard card: opened by the leaderboard buttons (the bus's <see cref="EventType.OnLeaderBoardClick"/>),
/// it lists the ten best flights with their dates in place of the cards on its side, until its Back button.
/// </summary>
public sealed class LeaderboardPanel : Component
{
    /// <summary>The card itself.</summary>
    public SceneObject card = null!;

    /// <summary>The list of places, scores and dates.</summary>
    public Text listText = null!;

    /// <summary>Closes the card.</summary>
    public Button backBtn = null!;

    /// <summary>Where the scores come from.</summary>
    public ScoreKeeper keeper = null!;

    /// <summary>The cards in the board's place (start, guide, game over), hidden while it shows.</summary>
    public List<SceneObject> covered = new();

    private readonly List<SceneObject> hidden = new();
    private bool subscribed;

    /// <summary>The list as the card shows it: "1.  24   2026-12-24 18:03" per line, or a line saying it is empty.</summary>
    public static string Lines(IReadOnlyList<LeaderboardEntry> entries)
    {
        if (entries.Count == 0) return "No scores yet.\nPass a pipe to get on the board.";
        var text = new StringBuilder();
        for (var i = 0; i < entries.Count; i++)
        {
            if (i > 0) text.Append('\n');
            text.Append(CultureInfo.InvariantCulture, $"{i + 1,2}.  {entries[i].Score,3}    {entries[i].When.LocalDateTime:yyyy-MM-dd HH:mm}");
        }
        return text.ToString();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        EventCenter.AddListener(EventType.OnLeaderBoardClick, Show);
        subscribed = true;
        backBtn.OnClick += Hide;
        card.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (subscribed) EventCenter.RemoveListener(EventType.OnLeaderBoardClick, Show);
    }

    /// <summary>Shows the board, over whatever card sat in its place.</summary>
    public void Show()
    {
        listText.Value = Lines(keeper.Board.Entries);
        if (!card.ActiveSelf)
        {
            hidden.Clear();
            foreach (var other in covered)
            {
                if (!other.ActiveSelf) continue;
                hidden.Add(other);
                other.SetActive(false);
            }
        }
        card.SetActive(true);
    }

    /// <summary>Closes the board and brings back the card it covered.</summary>
    public void Hide()
    {
        if (!card.ActiveSelf) return;
        card.SetActive(false);
        foreach (var other in hidden) other.SetActive(true);
        hidden.Clear();
    }
}
