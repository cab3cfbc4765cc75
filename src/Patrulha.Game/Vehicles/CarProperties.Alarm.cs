using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Game.Settings;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Vehicles;

public sealed partial class CarProperties
{
    public const float AlarmFlashTime = 8f, AlarmRearm = 40f, AlarmBlink = 0.8f;

    public bool hasAlarm = true;
    [NonCloned] public bool alarmIsOn;
    public Light?[] alarmLights = [];
    public AudioClip? simpleHorn;
    public AudioClip? alarmHorn;

    /// <summary>Taking the empty car sets the alarm off once; it arms again 40 s later.</summary>
    public void SetAlarmCar()
    {
        if (!hasAlarm) return;
        hasAlarm = false;
        SendLive(nameof(SetAlarmOn));
    }

    [RemoteCallable]
    public void SetAlarmOn(MessageInfo info)
    {
        if (Replayed(info) || !FromCarAuthorityOrTaker(info, nameof(SetAlarmOn))) return;
        if (RootSource is { } src) src.Play();
        alarmIsOn = true;
        Invoke(nameof(ResetAlarm), AlarmRearm);
        Invoke(nameof(SetAlarmOff), AlarmFlashTime);
        StartCoroutine(AlarmLights());
        if (GameController.Instance is { } gc && gc.myTeam == TeamName.Policia) SFXController.Instance?.SFXCombom(1);
    }

    public System.Collections.IEnumerator AlarmLights()
    {
        foreach (var l in alarmLights) if (l) l!.enabled = !l.enabled;
        yield return new WaitForSeconds(AlarmBlink);
        if (alarmIsOn) StartCoroutine(AlarmLights());
    }

    public void SetAlarmOff() => alarmIsOn = false;

    public void ResetAlarm() => hasAlarm = true;

    // ---- the driver's relays ----

    /// <summary>Only the device that drives the car works its light bar, siren and horn.</summary>
    private bool CanRelay => Controller is { } car && car.canControl;

    public void SetGiroflex()
    {
        if (!CanRelay) return;
        var siren = GetComponent<SirenController>();
        // Counted from the last press sent, so two quick presses step twice before the first comes back.
        int from = _giroSent >= 0 ? _giroSent : siren ? siren!.giroCount : 0;
        _giroSent = (from + 1) % SirenController.Modes;
        Send(nameof(SetGiroflexProccess), -1, _giroSent);
    }

    /// <summary>The light-bar mode this device sent last and has not seen come back; -1 when none.</summary>
    [NonCloned] private int _giroSent = -1;

    /// <summary>The light bar's mode travels with the call, so the buffer holds the mode now rather than every press.</summary>
    [RemoteCallable]
    public void SetGiroflexProccess(int mode, MessageInfo info)
    {
        if (!FromCarAuthority(info, nameof(SetGiroflexProccess))) return;
        if (mode == _giroSent) _giroSent = -1;
        if (GetComponent<SirenController>() is { } siren) siren.SetGiroMode(mode);
        else Debug.Log("Carro sem Sirene");
    }

    public void SetSiren(int index)
    {
        if (CanRelay) Send(nameof(SetSirenProccess), -1, index);
    }

    [RemoteCallable]
    public void SetSirenProccess(int index, MessageInfo info)
    {
        if (!FromCarAuthority(info, nameof(SetSirenProccess))) return;
        if (GetComponent<SirenController>() is { } siren)
        {
            // The owner clears the siren after an explosion; the sting then keeps playing.
            if (index == 0 && siren.sirenIndex == 0) return;
            siren.SirenOn(index, play: !Replayed(info));
        }
        else Debug.Log("Carro sem Sirene");
    }

    public void SetAlert(int index)
    {
        if (CanRelay) SendLive(nameof(SetAlertProccess), index);
    }

    [RemoteCallable]
    public void SetAlertProccess(int index, MessageInfo info)
    {
        if (Replayed(info) || !FromCarAuthority(info, nameof(SetAlertProccess))) return;
        if (GetComponent<SirenController>() is { } siren) { siren.AlertOn(index); return; }
        if (RootSource is not { } src) return;
        src.Stop();
        if (index != 0)
        {
            src.loop = true;
            src.clip = simpleHorn;
            src.Play();
        }
        else
        {
            src.clip = alarmHorn;
            src.loop = false;
        }
    }

    /// <summary>The alarm goes off as the driver takes the car, before the owner change has reached every device.</summary>
    private bool FromCarAuthorityOrTaker(in MessageInfo info, string method)
    {
        if (info.Sender is { } s && Holds(s.NickName)) return true;
        return FromCarAuthority(info, method);
    }
}
