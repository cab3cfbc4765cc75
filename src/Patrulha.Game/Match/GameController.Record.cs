/*
 * Keeps the local player's kills, deaths and money, stores them in the preferences and shows the
 * rewards they bring. The counting properties add what is assigned to them, so one assignment
 * updates the totals, publishes the match figures and, in ranked modes, goes on to insignia and
 * ranks. Those pop-ups run as coroutines with delays chosen so that an insignia and a rank earned
 * by the same kill appear one after the other. A single timed method hides both.
 */
using System.Collections;
using System.Globalization;
using Patrulha.Engine;
using Patrulha.Game.Content.Generated;
using Patrulha.Game.Settings;
using Patrulha.Platform.Multiplayer;
using Patrulha.Game.Content;

namespace Patrulha.Game.Match;

/// <summary>The local player's record: kill and death counters, streak insignia, the rank ladder and the bank balance.</summary>
public partial class GameController
{
    /// <summary>
    /// Ranked kills only; this is the count the rank ladder looks at. killsRegistered_global grows
    /// in every mode.
    /// </summary>
    public int killsRegistered;
    public int deathsRegistered;
    public int killsRegistered_global;
    public int deathsRegistered_global;
    public string patenteName = "";
    /// <summary>
    /// Runs that ShowInsignia compares with 3, 5 and 10. A ranked kill sets the death run to 0 and
    /// a ranked death sets the kill run to 0.
    /// </summary>
    public int deathsGamePlay;
    public int killsGamePlay;
    public Text? killsOnStats;
    public Text? deathsOnStats;
    /// <summary>
    /// Slots 0 to 2 belong to runs of 3, 5 and 10 kills, slots 3 to 5 to the same runs of deaths.
    /// </summary>
    public Sprite?[] spriteApplyInsignia = [];
    /// <summary>
    /// Indexed by the Index of a ladder row, so its order must follow the ladder.
    /// </summary>
    public Sprite?[] spriteApplyPatente = [];
    public GameObject? InsigniaInfoImage;
    public GameObject? patenteInfoImage;
    public GameObject? patenteInfoMenu;
    public int cashOnBank;
    public Text? cashOnBankInfoGamePlay;

    /// <summary>Kills and deaths of this match in every mode, published as "Kills" and "Deaths" for the scoreboard.</summary>
    public int matchKills;
    public int matchDeaths;

    /// <summary>
    /// Names under which the values are stored on the device. Changing one makes the values saved
    /// under the old name unreachable.
    /// </summary>
    public const string KillsKey = "KILLS_REGISTERED";
    public const string DeathsKey = "DEATHS_REGISTERED";
    public const string KillsGlobalKey = "KILLS_REGISTERED_GLOBAL";
    public const string DeathsGlobalKey = "DEATHS_REGISTERED_GLOBAL";
    public const string PatenteNameKey = "PATENTE_NAME";
    public const string BankCashKey = "BANK_CASH";

    public const float InsigniaDelay = 1.5f;
    /// <summary>
    /// Leaves room for the insignia of the same kill: that one appears at 1.5 s and is hidden 2.5 s
    /// later, at 4.0 s, just before the rank at 4.2 s.
    /// </summary>
    public const float PatenteDelay = 4.2f;
    public const float InsigniaHideDelay = 2.5f;
    public const float MoneyChangeHideDelay = 1f;

    private static readonly Color MoneyUp = new(0, 1, 0, 1);
    private static readonly Color MoneyDown = new(1, 0, 0, 1);

    private bool IsCasualMode => GameModeSelected.Contains("CASUAL", StringComparison.Ordinal);

    /// <summary>Assigning N counts N kills of the local player; reading gives the lifetime kills.</summary>
    public int KillsRegistered
    {
        get => killsRegistered_global;
        // Write KillsRegistered = 1 for one kill. With += the getter's lifetime total is added in
        // as well: at 200 kills, += 1 would count 201 more.
        set
        {
            killsGamePlay = Saturating.Add(killsGamePlay, value);
            killsRegistered_global = Saturating.Add(killsRegistered_global, value);
            PlayerPrefs.SetInt(KillsGlobalKey, killsRegistered_global);
            matchKills = Saturating.Add(matchKills, value);
            PublishMatchTotals();
            // Lifetime and match totals count in every mode and are done by now. What follows, the
            // ranked count, insignia and rank, is skipped in casual play.
            if (IsCasualMode) return;
            killsRegistered = Saturating.Add(killsRegistered, value);
            PlayerPrefs.SetInt(KillsKey, killsRegistered);
            ShowInsignia("kill");
            // The count is passed by value, so kills made during the delay do not change which
            // rank this pop-up checks.
            StartCoroutine(PatentePopUp(killsRegistered));
        }
    }

    /// <summary>Assigning N counts N deaths of the local player; reading gives the lifetime deaths.</summary>
    public int DeathsRegistered
    {
        get => deathsRegistered_global;
        set
        {
            deathsGamePlay = Saturating.Add(deathsGamePlay, value);
            deathsRegistered_global = Saturating.Add(deathsRegistered_global, value);
            PlayerPrefs.SetInt(DeathsGlobalKey, deathsRegistered_global);
            matchDeaths = Saturating.Add(matchDeaths, value);
            PublishMatchTotals();
            // As with kills, casual deaths stop here. Ranked ones go on to the insignia but have
            // no ladder.
            if (IsCasualMode) return;
            deathsRegistered = Saturating.Add(deathsRegistered, value);
            PlayerPrefs.SetInt(DeathsKey, deathsRegistered);
            ShowInsignia("death");
        }
    }

    /// <summary>The other devices' scoreboards read these from the player's property table.</summary>
    private void PublishMatchTotals()
    {
        _myCustomProperties["Kills"] = matchKills;
        _myCustomProperties["Deaths"] = matchDeaths;
        // The local table above is updated even outside a room; only the sending needs one.
        if (!Network.InRoom) return;
        Network.LocalPlayer.SetCustomProperties(new PropertyTable { ["Kills"] = matchKills, ["Deaths"] = matchDeaths });
    }

    /// <summary>A run of exactly 3, 5 or 10 kills ("kill") or deaths ("death") brings its insignia; each ends the other run.</summary>
    public void ShowInsignia(string insigniaType)
    {
        // The opposite run is zeroed before the step is checked, so it ends even when no insignia
        // is due. Any other type changes nothing.
        int run, baseIndex;
        switch (insigniaType)
        {
            case "kill":
                run = killsGamePlay;
                deathsGamePlay = 0;
                baseIndex = 0;
                break;
            case "death":
                run = deathsGamePlay;
                killsGamePlay = 0;
                baseIndex = 3;
                break;
            default:
                return;
        }
        // Only exact values match: a run of 4 gives -1 and no pop-up, and a run raised from 2 to 4
        // at once passes over 3. A death run of 5 gives step 1 and index 3 + 1 = 4.
        int step = run switch { 3 => 0, 5 => 1, 10 => 2, _ => -1 };
        if (step < 0) return;
        int index = baseIndex + step;
        StartCoroutine(InsigniaPopUp(index, InsigniaTable.Rows[index].Message));
    }

    public IEnumerator InsigniaPopUp(int value, string msg)
    {
        yield return new WaitForSeconds(InsigniaDelay);
        if (InsigniaInfoImage)
        {
            InsigniaInfoImage!.SetActive(true);
            // An index outside the sprite array keeps the old picture, while the message is still
            // shown.
            if (InsigniaInfoImage.GetComponent<Image>() is { } img && value >= 0 && value < spriteApplyInsignia.Length)
                img.sprite = spriteApplyInsignia[value];
            if (InsigniaInfoImage.GetComponentInChildren<Text>(true) is { } label) label.text = msg;
        }
        // Indexes above 2 are death insignia and play sound 1; kill insignia play sound 0.
        SFXController.Instance?.SFXInsignia(value > 2 ? 1 : 0);
        Invoke(nameof(TurnOffInsigniaPanel), InsigniaHideDelay);
    }

    public IEnumerator PatentePopUp(int killsValue)
    {
        yield return new WaitForSeconds(PatenteDelay);
        // Ranks are matched on the exact count, so kills between two rows show and store nothing.
        if (RankAt(killsValue) is { } row)
        {
            if (patenteInfoImage)
            {
                patenteInfoImage!.SetActive(true);
                if (patenteInfoImage.GetComponent<Image>() is { } img && row.Index < spriteApplyPatente.Length)
                    img.sprite = spriteApplyPatente[row.Index];
            }
            SFXController.Instance?.SFXInsignia(2);
            PlayerPrefs.SetString(PatenteNameKey, row.Name);
        }
        Invoke(nameof(TurnOffInsigniaPanel), InsigniaHideDelay);
    }

    /// <summary>The ladder row reached at exactly this ranked kill count, if any.</summary>
    public static RankRow? RankAt(int killsValue)
    {
        foreach (var row in RankLadder.Rows)
            if (row.Kills == killsValue) return row;
        return null;
    }

    /// <summary>
    /// Hides both the insignia and the rank panel, whichever pop-up scheduled it. Called by name
    /// through Invoke.
    /// </summary>
    public void TurnOffInsigniaPanel()
    {
        if (InsigniaInfoImage)
        {
            if (InsigniaInfoImage!.GetComponentInChildren<Text>(true) is { } label) label.text = "";
            InsigniaInfoImage.SetActive(false);
        }
        if (patenteInfoImage) patenteInfoImage!.SetActive(false);
    }

    /// <summary>Assigning V adds V to the balance, which never goes below 0 nor wraps past the top.</summary>
    public int CashOnBank
    {
        get => cashOnBank;
        set
        {
            // The assigned value is a change, not a new balance: with 100 in the bank, assigning
            // -30 leaves 70 and assigning -150 leaves 0.
            cashOnBank = Saturating.Balance(cashOnBank, value);
            if (cashOnBankInfoGamePlay)
            {
                cashOnBankInfoGamePlay!.text = cashOnBank.ToString(CultureInfo.InvariantCulture) + ",00";
                if (MoneyChangeLabel() is { } change)
                {
                    // The magnitude of the lowest int does not fit an int.
                    long v = value;
                    change.text = v > 0 ? "+" + v.ToString(CultureInfo.InvariantCulture) : "-" + Math.Abs(v).ToString(CultureInfo.InvariantCulture);
                    change.color = v > 0 ? MoneyUp : MoneyDown;
                }
            }
            // Outside the label check, so the balance is saved even when no text object displays
            // it.
            PlayerPrefs.SetInt(BankCashKey, cashOnBank);
            Invoke(nameof(SetMoneyChangeOff), MoneyChangeHideDelay);
        }
    }

    public void SetMoneyChangeOff()
    {
        if (MoneyChangeLabel() is { } change) change.text = "";
    }

    /// <summary>
    /// The label is looked up from the parent of the balance text, so moving that text in the
    /// hierarchy breaks the lookup. Gives null when there is no balance text.
    /// </summary>
    private Text? MoneyChangeLabel()
    {
        if (!cashOnBankInfoGamePlay) return null;
        return ChildLayout.Child<Text>(cashOnBankInfoGamePlay!.transform.parent, BalanceLayout.Change, "the balance's last change");
    }
}
