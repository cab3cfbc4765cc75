using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Game.Vehicles;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Game.Content;

/// <summary>
/// The desktop keys of the car buttons, none of them a key of the play interface on foot: F enters the offered car,
/// G its cage, Q leaves, B the horn (held) or the first alert, N the second alert, F8 the light bar, F9 the siren panel,
/// F1 to F7 the sirens (F1 silence), O the in-car options. C changes the car camera's view (the car kit's own key).
/// </summary>
public sealed class CarKeys : MonoBehaviour
{
    public const KeyCode Enter = KeyCode.F, Cage = KeyCode.G, Leave = KeyCode.Q, Horn = KeyCode.B, SecondAlert = KeyCode.N,
        LightBar = KeyCode.F8, SirenPanel = KeyCode.F9, Options = KeyCode.O, FirstSiren = KeyCode.F1;

    protected override void Update()
    {
        if (GetComponent<GameController>() is not { } gc) return;
        if (!gc.IsSeated)
        {
            if (Detector(gc) is not { } detector) return;
            if (Input.GetKeyDown(Enter) && detector.Offered(false)) detector.EnterVTR(false);
            else if (Input.GetKeyDown(Cage) && detector.Offered(true)) detector.EnterVTR(true);
            return;
        }
        if (Input.GetKeyDown(Leave)) { gc.ExitCarProccess(); return; }
        if (Input.GetKeyDown(Options))
        {
            if (gc.optMenuOnCar && gc.optMenuOnCar!.activeSelf) gc.CloseOptMenuOnCar();
            else gc.OpenOptMenuOnCar();
        }
        if (gc.preso || gc.CarOnControl is not { isDriver: true } car) return;
        bool police = car.GetComponent<SirenController>() is not null;
        if (Input.GetKeyDown(Horn)) gc.AlertOn(1);
        if (!police && Input.GetKeyUp(Horn)) gc.AlertOn(0);
        if (police && Input.GetKeyDown(SecondAlert)) gc.AlertOn(2);
        if (police && Input.GetKeyDown(LightBar)) gc.GiroflexOn();
        if (police && Input.GetKeyDown(SirenPanel)) gc.OpenSirenPanel();
        for (int i = 0; police && i < CarHudBuilder.SirenLabels.Length; i++)
            if (Input.GetKeyDown(FirstSiren + i)) gc.SirenOn(i);
    }

    private static PlayerDetector? Detector(GameController gc)
        => gc.myPlayer ? ChildLayout.Child<PlayerDetector>(gc.myPlayer!.transform, PlayerLayout.Character, "the character's car detector") : null;
}
