using System.Globalization;
using Quillmere.Engine;
using Quillmere.Game.Events;
using Quillmere.Game.Services;

namespace Quillmere.Screens;

/// <summary>
/// Puts every lost flight on the local leaderboard and tells the game-over card the best score, and "New best!"
/// when the flight beat it. A flight continued with a life keeps one entry: its score at its last crash. A flight
/// the built-in face flew to its end is its own, not the player's: it never reaches the board.
/// </summary>
public sealed class ScoreKeeper : Component
{
    /// <summary>"Best 12" on the game-over card.</summary>
    public Text bestText = null!;

    /// <summary>The "New best!" badge, shown only after a flight that beat the best.</summary>
    public SceneObject newBestBadge = null!;

    /// <summary>The board the scores go to; the settings folder's unless a test gives its own.</summary>
    public Leaderboard? board;

    /// <summary>True while the built-in face flies the body (null: never).</summary>
    public Func<bool>? demoFlying;

    /// <summary>What the card says while no flight has passed a pipe yet.</summary>
    public const string NoBestYet = "Fly through a gap to score";

    /// <summary>What the card says after a flight of the built-in face.</summary>
    public const string DemoFlight = "Demo flight: not scored";

    private LeaderboardEntry? thisFlight;
    private bool subscribed;

    /// <summary>The board in use.</summary>
    public Leaderboard Board => board ??= Leaderboard.Open();

    /// <inheritdoc />
    protected override void Start()
    {
        EventCenter.AddListener<int>(EventType.PlayerDie, Record);
        subscribed = true;
        newBestBadge.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (subscribed) EventCenter.RemoveListener<int>(EventType.PlayerDie, Record);
    }

    /// <summary>Records a crash at <paramref name="score"/> and fills in the card's best score.</summary>
    public void Record(int score)
    {
        if (demoFlying?.Invoke() == true)
        {
            newBestBadge.SetActive(false);
            bestText.Value = DemoFlight;
            return;
        }
        if (thisFlight is { } earlier) Board.Remove(earlier);
        thisFlight = new LeaderboardEntry(score, DateTimeOffset.Now);
        // First on the board as it stands with what other copies of the game stored meanwhile: an equal score
        // flown earlier keeps the first place.
        var newBest = Board.Add(thisFlight) == 1;
        newBestBadge.SetActive(newBest);
        bestText.Value = newBest ? "" : Board.Best == 0 ? NoBestYet : "Best " + Board.Best.ToString(CultureInfo.InvariantCulture);
    }
}
