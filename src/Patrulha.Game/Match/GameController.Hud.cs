using Patrulha.Engine;

namespace Patrulha.Game.Match;

// Stubs of the in-play HUD, the record and the car seat that the menu, side choice and spawn call.
public partial class GameController
{
    // filled by the in-play HUD
    public int killsRegistered;
    public int deathsRegistered;
    public int killsRegistered_global;
    public int deathsRegistered_global;
    public string patenteName = "";
    public Text? killsOnStats;
    public Text? deathsOnStats;
    public Sprite?[] spriteApplyPatente = [];
    public GameObject? patenteInfoMenu;
    public int cashOnBank;
    public Text? cashOnBankInfoGamePlay;

    // filled by the in-play HUD: a kill of the local player; reading gives the lifetime kills
    public int KillsRegistered
    {
        get => killsRegistered_global;
        set
        {
            killsRegistered_global = Saturating.Add(killsRegistered_global, value);
            PlayerPrefs.SetInt("KILLS_REGISTERED_GLOBAL", killsRegistered_global);
        }
    }

    // filled by the in-play HUD: a death of the local player; reading gives the lifetime deaths
    public int DeathsRegistered
    {
        get => deathsRegistered_global;
        set
        {
            deathsRegistered_global = Saturating.Add(deathsRegistered_global, value);
            PlayerPrefs.SetInt("DEATHS_REGISTERED_GLOBAL", deathsRegistered_global);
        }
    }

    // filled by the in-play HUD: assigning adds to the balance, which stays between 0 and the top
    public int CashOnBank
    {
        get => cashOnBank;
        set
        {
            cashOnBank = Saturating.Balance(cashOnBank, value);
            if (cashOnBankInfoGamePlay) cashOnBankInfoGamePlay!.text = cashOnBank + ",00";
            PlayerPrefs.SetInt("BANK_CASH", cashOnBank);
        }
    }

    // filled by the in-play HUD
    public void PopUpMessageGamePlay(string msg, Color cor) => Debug.Log(msg);

    // filled by the in-play HUD (car seat)
    public GameObject? carCanvas;

    // filled by the in-play HUD (car seat)
    public void SetGPSTracker(Transform rootObject) => Debug.Log(rootObject.gameObject.name);

    // filled by the in-play HUD (car seat)
    public void ExitCarProccess() { }
}
