namespace Patrulha.Game.Match;

/// <summary>The two sides, as the side buttons pass them and the "PlayerTeam" property holds them.</summary>
public static class TeamName
{
    public const string Policia = "TEAM_POLICIA";
    public const string Ladrao = "TEAM_LADRAO";
}
