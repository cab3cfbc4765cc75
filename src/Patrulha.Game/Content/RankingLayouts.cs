namespace Patrulha.Game.Content;

/// <summary>
/// The in-play leaderboard built by RankingScreenBuilder: the block of rows, then the notice for a device that is not
/// connected; each row holds the name, the position and the points (an order that differs from the menu row's).
/// </summary>
public static class GameplayLeaderboardLayout
{
    public const int Rows = 0, NotConnected = 1;
    /// <summary>Under a row.</summary>
    public const int Name = 0, Position = 1, Points = 2;
    public static ReadOnlySpan<int> Texts => [Name, Position, Points];
}
