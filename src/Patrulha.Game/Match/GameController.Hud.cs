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

    // filled by the in-play HUD
    public void PopUpMessageGamePlay(string msg, Color cor) => Debug.Log(msg);

    // filled by the in-play HUD (car seat)
    public GameObject? carCanvas;

    // filled by the in-play HUD (car seat)
    public void SetGPSTracker(Transform rootObject) => Debug.Log(rootObject.gameObject.name);

    // filled by the in-play HUD (car seat)
    public void ExitCarProccess() { }
}
