namespace Arena.Engine.Services.Local;

/// <summary>One submitted score: its place on the board (1 is the best), who and when.</summary>
public readonly record struct ScoreEntry(long Rank, long Score, string Nickname, DateTime Submitted);

/// <summary>
/// What the leaderboards screen shows of one board: the best scores first (ties in the order they
/// came), how many there are in all, when the latest came, and the best score of the player
/// looking at it, if any.
/// </summary>
public sealed record BoardPage(string BoardId, IReadOnlyList<ScoreEntry> Top, long Total, DateTime? LastSubmitted, ScoreEntry? PlayerBest);
