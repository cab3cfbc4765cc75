/*
 * Fetches the season's title data and paints it on the ranking screen: dates, prizes, the winner's
 * claim panel and the open flag. GetServerData runs after a successful login and on a 60 second
 * repeat, and its answer lands in OnDateReceived. That method reads the keys in a fixed order,
 * writing to the screen as it goes, and stops at the first one Read rejects. At and SetText let
 * unbound scene fields pass without an error, so a partly wired screen still shows the rest.
 */
using Patrulha.Backend;
using Patrulha.Engine;
using Patrulha.Game.Content;
using Patrulha.Platform.Backend;

namespace Patrulha.Game.Backend;

public partial class BackendManager
{
    static readonly Color OpenColor = new(0, 1, 0, 1);
    static readonly Color ClosedColor = new(1, 0, 0, 1);

    /// <summary>
    /// A failed request only reaches OnError, which logs it, so the screen and the open flag keep
    /// their last state.
    /// </summary>
    public void GetServerData() => GameBackend.GetTitleData(OnDateReceived, OnError);

    /// <summary>Shows the season from its title data. A missing key ends the handling there: what came before stays,
    /// the rest (the open flag last) is not done.</summary>
    public void OnDateReceived(TitleDataResponse result)
    {
        if (result?.Data is not { } data)
        {
            Debug.Log("Sem Mensagens");
            return;
        }

        // Only an absent start key means no season. A key that is present with a null value passes
        // here and is rejected by Read instead, leaving the screen as it was.
        if (!data.ContainsKey(SeasonKeys.StartDate))
        {
            ShowNoSeason();
            return;
        }
        if (!Read(data, SeasonKeys.StartDate, out string start)) return;
        SetText(At(seasonDate, 0), start);
        if (!Read(data, SeasonKeys.EndDate, out string end)) return;
        SetText(At(seasonDate, 1), end);

        // Places count from 1 in the keys and from 0 in the scene array, so place 1 fills slot 0.
        for (int n = 1; n <= SeasonKeys.PrizePlaces; n++)
        {
            if (!Read(data, SeasonKeys.Value(n), out string value)) return;
            SetText(At(valueToWinners, n - 1), "R$ " + value);
        }

        if (!Read(data, SeasonKeys.Winner(1), out string first)) return;
        Debug.Log($"Temporada: jogador {myLoggedInfo?.BackendId} no backend, primeiro lugar {first}");

        // Null until a login has answered; the loop then matches nobody but still requires every
        // winner key.
        string? own = OwnPlayerId;
        for (int p = 1; p <= SeasonKeys.WinnerPlaces; p++)
        {
            if (!Read(data, SeasonKeys.Winner(p), out string winner)) return;
            if (own is null || winner != own) continue;
            if (panelRankingShow) panelRankingShow!.SetActive(false);
            if (panelPrizeReward) panelPrizeReward!.SetActive(true);
            // Read only for a place the player holds, so a claim code missing for another place
            // does not end the handling.
            if (!Read(data, SeasonKeys.ClaimCode(p), out string code)) return;
            SetText(codInfo, code);
            SetText(mainMsg, WinnerMessage(PlayerName, p, PrizeClaimAddress));
        }

        // The key must exist, but a null value is let through for TryParseOpenFlag to judge.
        if (!Read(data, SeasonKeys.OpenSeason, out string? flag, allowNull: true)) return;
        if (!SeasonRules.TryParseOpenFlag(flag, out bool open))
        {
            Debug.LogError($"Valor inválido de {SeasonKeys.OpenSeason} nos dados da temporada: \"{flag}\"");
            return;
        }
        if (seasonOpen)
        {
            seasonOpen!.sprite = At(seasonSprite, open ? 0 : 1);
            if (seasonOpen.GetComponentInChildren<Text>(true) is { } words)
            {
                words.text = open ? "Temporada Aberta" : "Temporada Fechada";
                words.color = open ? OpenColor : ClosedColor;
            }
        }
        if (prizePanelContent) prizePanelContent!.SetActive(open);
        seasonIsOpen = open;
    }

    /// <summary>An operator who has not set a season up yet: a normal state, not a fault. The ranking screen says so
    /// and the points stay off.</summary>
    void ShowNoSeason()
    {
        Debug.Log("Nenhuma temporada ainda: o operador não definiu as datas (START_DATE)");
        // Clears dates an earlier answer may have left on the screen.
        SetText(At(seasonDate, 0), "");
        SetText(At(seasonDate, 1), "");
        if (seasonOpen)
        {
            seasonOpen!.sprite = At(seasonSprite, 1);
            if (seasonOpen.GetComponentInChildren<Text>(true) is { } words)
            {
                words.text = NoSeasonText;
                words.color = NoSeasonColor;
            }
        }
        if (prizePanelContent) prizePanelContent!.SetActive(false);
        seasonIsOpen = false;
    }

    public const string NoSeasonText = "Nenhuma temporada ainda";
    static readonly Color NoSeasonColor = new(1, 1, 1, 1);

    /// <summary>The winner's message for place 1 to 8; the first place's has no closing full stop.</summary>
    public static string WinnerMessage(string nickName, int place, string contactAddress) =>
        "Parabéns " + nickName + ", A Temporada se encerrou e você conquistou o " + place
        + "\u00BA Lugar. Entre em contato conosco através do E-mail: " + contactAddress + " com o print dessa tela"
        + (place == 1 ? "" : ".");

    /// <summary>
    /// For keys that need a value: a null counts as missing, so after true the text is the stored
    /// one, and after false it is empty.
    /// </summary>
    static bool Read(Dictionary<string, string> data, string key, out string value)
    {
        bool found = Read(data, key, out string? v, allowNull: false);
        value = v ?? "";
        return found;
    }

    /// <summary>
    /// Logs the rejected key itself, so callers just return.
    /// </summary>
    static bool Read(Dictionary<string, string> data, string key, out string? value, bool allowNull)
    {
        if (data.TryGetValue(key, out value) && (allowNull || value is not null)) return true;
        Debug.LogError($"Chave {key} ausente nos dados da temporada");
        return false;
    }

    /// <summary>
    /// Only the upper bound is checked, so the index must not be negative.
    /// </summary>
    static T? At<T>(T?[]? array, int index) where T : class => array is not null && index < array.Length ? array[index] : null;

    static void SetText(Text? text, string value)
    {
        if (text) text!.text = value;
    }
}
