namespace Patrulha.Game.Content;

// The child positions of the play interface's pieces that the controller reads by index, built by PlayHudBuilder.

/// <summary>The balance box: the amount (the label the controller holds), the last change, the icon.</summary>
public static class BalanceLayout
{
    public const int Amount = 0, Change = 1, Icon = 2;
}

/// <summary>The scoreboard: the block of rows first; each row is the nickname label holding the kills and deaths labels.</summary>
public static class ScoreboardLayout
{
    public const int Rows = 0;
    /// <summary>Under a row.</summary>
    public const int Kills = 0, Deaths = 1;
}

/// <summary>The kill feed: the killer's label, then the victim's.</summary>
public static class KillFeedLayout
{
    public const int Killer = 0, Victim = 1;
}
