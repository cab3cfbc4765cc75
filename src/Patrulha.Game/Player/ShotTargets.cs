namespace Patrulha.Game.Players;

/// <summary>A car that a shot lowers the resistance of (the car's own component implements it on the car's root).</summary>
public interface ICarShotTarget
{
    void SetCarResistanceChange(int weaponDamage);
}

/// <summary>A tyre pile that a shot sets on fire for everyone (on the hit object itself).</summary>
public interface ITyreShotTarget
{
    void PneuFireOn();
}

/// <summary>Any other object that reacts to a shot on the shooter's device (the sound box short-circuits).</summary>
public interface IShotReceiver
{
    void ReceiveShot();
}
