/*
 * Forwards a weapon choice to the local player's network events; without a player, nothing
 * happens.
 */
using Patrulha.Game.Players;

namespace Patrulha.Game.Match;

public partial class GameController
{
    partial void EquipNewWeaponForAll(string shooterName, int weaponIndex)
    {
        if (myPlayer && myPlayer!.GetComponent<NetworkGameEvents>() is { } events) events.EquipNewWeapon(shooterName, weaponIndex);
    }
}
