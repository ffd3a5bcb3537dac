namespace Quillmere.Game.Services;

/// <summary>One flight on the leaderboard: its score and when it ended.</summary>
/// <param name="Score">Pipes passed.</param>
/// <param name="When">When the flight ended, with the player's time zone.</param>
public sealed record LeaderboardEntry(int Score, DateTimeOffset When);
