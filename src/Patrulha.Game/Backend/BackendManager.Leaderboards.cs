/*
 * Sends the player's score to the backend statistic and draws its leaderboard in two places, the
 * menu list and the in-play panel. Each request passes a success callback that draws the reply and
 * an error callback. An accepted score schedules a delayed request for the entries around the
 * player, which refills the in-play panel's existing rows. The menu list instead creates a row
 * object per entry and, when the player is not among them, asks for their neighbourhood and
 * appends it below. Either panel is skipped when its scene object is missing.
 */
using System.Globalization;
using Patrulha.Backend;
using Patrulha.Engine;
using Patrulha.Game.Content;
using Patrulha.Platform.Backend;

namespace Patrulha.Game.Backend;

public partial class BackendManager
{
    public const string StatisticName = SeasonKeys.Lideres;
    public const int MenuLeaderboardSize = 11;
    /// <summary>
    /// Shared by the menu's follow-up request and both in-play requests.
    /// </summary>
    public const int AroundPlayerSize = 3;
    public const float RankingGameplayDelay = 0.5f;

    /// <summary>
    /// Channels run from 0 to 1, so 100 of 255 gives a green of about 0.39.
    /// </summary>
    public static readonly Color OwnRowBackground = new(0, 100f / 255f, 0, 1);
    public static readonly Color OwnRowText = new(1, 235f / 255f, 4f / 255f, 1);
    static readonly Color White = new(1, 1, 1, 1);
    static readonly Color Black = new(0, 0, 0, 1);

    /// <summary>
    /// Does nothing while the season is closed: no request goes out and neither callback runs.
    /// </summary>
    public void SendLeaderboard(int score)
    {
        if (!seasonIsOpen) return;
        GameBackend.UpdatePlayerStatistics([new StatisticUpdate(StatisticName, score)], OnLeaderboardUpdate, OnErrorSendScore);
    }

    public void OnLeaderboardUpdate(StatisticsResponse result)
    {
        Debug.Log("Score enviado com sucesso");
        // The ranking is requested half a second after the score is accepted, not in the same
        // call.
        Invoke(nameof(GetRankingGameplay), RankingGameplayDelay);
    }

    public void OnErrorSendScore(BackendError error)
    {
        Debug.LogError("Error");
        Debug.LogError(GameBackend.GenerateErrorReport(error));
        var message = "Falha ao enviar Pontuação na Internet";
        // Without a pop-up handler the message goes to the log.
        if (popUpMessageGamePlay is not null) popUpMessageGamePlay(message, Black);
        else Debug.Log(message);
    }

    public void GetLeaderboard() => GameBackend.GetLeaderboard(StatisticName, 0, MenuLeaderboardSize, OnLeaderboardGet, OnError);

    /// <summary>The menu leaderboard, drawn again from scratch; when the player is not on it, their neighbourhood follows.</summary>
    public void OnLeaderboardGet(LeaderboardResponse result)
    {
        if (rankingRoot)
        {
            // Detached first so the rows of this draw are the only children from now on.
            for (int i = rankingRoot!.childCount - 1; i >= 0; i--)
            {
                var old = rankingRoot.GetChild(i).gameObject;
                old.transform.SetParent(null, false);
                Destroy(old);
            }
        }

        bool foundOwn = false;
        string nick = PlayerName;
        var entries = result?.Entries ?? [];
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            // The display name decides when the entry has one; a nameless entry is matched by
            // backend id instead.
            bool own = HasDisplayName(entry) ? entry.DisplayName == nick : entry.BackendId == myLoggedInfo?.BackendId;
            AddMenuRow(entry, own);
            foundOwn |= own;
            if (i == MenuLeaderboardSize) break;
        }

        // The reply adds its rows under those just drawn, because YourPositionMainRanking clears
        // nothing. GetServerData is called whether or not this request is made.
        if (!foundOwn) GameBackend.GetLeaderboardAroundPlayer(StatisticName, AroundPlayerSize, YourPositionMainRanking, OnError);
        GetServerData();
    }

    public void YourPositionMainRanking(LeaderboardResponse result)
    {
        string nick = PlayerName;
        foreach (var entry in result?.Entries ?? [])
            AddMenuRow(entry, HasDisplayName(entry) && entry.DisplayName == nick);
    }

    public void GetRankingGameplay()
    {
        // A panel already on screen is left as it is, so a score sent meanwhile does not redraw
        // it.
        if (rankingGamePlay && rankingGamePlay!.activeInHierarchy) return;
        GameBackend.GetLeaderboardAroundPlayer(StatisticName, AroundPlayerSize, GetRankingGameplayFunc, OnError);
    }

    public void GetLeaderboardAroundPlayer() =>
        GameBackend.GetLeaderboardAroundPlayer(StatisticName, AroundPlayerSize, GetPositionAroundPlayer, OnError);

    public void GetRankingGameplayFunc(LeaderboardResponse result) => DrawRankingGameplay(result);

    /// <summary>
    /// Draws like GetRankingGameplayFunc, then goes on to GetServerData. Its request, unlike
    /// GetRankingGameplay, is made even when the panel is already open.
    /// </summary>
    public void GetPositionAroundPlayer(LeaderboardResponse result)
    {
        DrawRankingGameplay(result);
        GetServerData();
    }

    public void NotLoggedOnBackend()
    {
        if (InternetReachable)
        {
            // With a connection the panel is left untouched; the notice is for having no internet.
            Debug.Log("Não está logado, mas tem conexão");
            return;
        }
        if (!rankingGamePlay) return;
        // The notice and the rows swap visibility here, and DrawRankingGameplay swaps them back
        // when a reply arrives.
        SetChildActive(rankingGamePlay!, GameplayLeaderboardLayout.NotConnected, true);
        SetChildActive(rankingGamePlay!, GameplayLeaderboardLayout.Rows, false);
        rankingGamePlay!.SetActive(true);
    }

    /// <summary>The in-play panel's close control.</summary>
    public void HideRankingGameplay()
    {
        if (rankingGamePlay) rankingGamePlay!.SetActive(false);
    }

    static bool HasDisplayName(LeaderboardEntry entry) => !string.IsNullOrEmpty(entry.DisplayName);

    /// <summary>
    /// The invariant culture keeps the digits the same whatever the device's language.
    /// </summary>
    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    void AddMenuRow(LeaderboardEntry entry, bool own)
    {
        if (!rankingComponent || !rankingRoot) return;
        var row = Instantiate(rankingComponent!, rankingRoot);
        row.SetActive(true);
        // Inactive texts count too. The order found is what gives them meaning: position, name,
        // points.
        var texts = row.GetComponentsInChildren<Text>(true);
        if (texts.Length < 3)
        {
            Debug.LogError("Linha do ranking sem os três textos");
            return;
        }
        // Positions count from zero, so the leader's 0 is shown as 1.
        texts[0].text = Number(entry.Position + 1);
        // A nameless entry shows its id, so "ab12" becomes "Player AB12".
        texts[1].text = HasDisplayName(entry)
            ? entry.DisplayName!.ToUpperInvariant()
            : "Player " + entry.BackendId.ToUpperInvariant();
        texts[2].text = Number(entry.StatValue);
        // Rows are created afresh, so other players' rows keep the template's colours and need no
        // reset.
        if (!own) return;
        if (row.GetComponent<Image>() is { } background) background.color = OwnRowBackground;
        texts[0].color = OwnRowText;
        texts[1].color = OwnRowText;
    }

    void DrawRankingGameplay(LeaderboardResponse result)
    {
        if (!rankingGamePlay) return;
        var panel = rankingGamePlay!.transform;
        SetChildActive(rankingGamePlay, GameplayLeaderboardLayout.NotConnected, false);
        SetChildActive(rankingGamePlay, GameplayLeaderboardLayout.Rows, true);
        if (ChildLayout.Child(panel, GameplayLeaderboardLayout.Rows, "the leaderboard's rows") is { } rows)
        {
            // These rows are reused between draws, so the previous own-row highlight must be wiped
            // before a new one is painted.
            for (int r = 0; r < rows.childCount; r++) PaintRow(rows.GetChild(r), White, White);

            string? own = OwnPlayerId;
            var entries = result?.Entries ?? [];
            // Stops at the shorter of the two lists, so surplus entries are dropped rather than
            // given new rows.
            for (int i = 0; i < entries.Count && i < rows.childCount; i++)
            {
                var entry = entries[i];
                if (!HasDisplayName(entry)) continue;
                var row = rows.GetChild(i);
                // An entry that carries no profile still has its own display name.
                SetRowText(row, GameplayLeaderboardLayout.Name, entry.Profile?.DisplayName is { Length: > 0 } shown ? shown : entry.DisplayName!);
                SetRowText(row, GameplayLeaderboardLayout.Position, Number(entry.Position + 1));
                SetRowText(row, GameplayLeaderboardLayout.Points, Number(entry.StatValue));
                // Matched by id, not by name as in the menu; with no own id, no row is
                // highlighted.
                if (own is not null && entry.BackendId == own) PaintRow(row, OwnRowBackground, OwnRowText);
            }
        }
        // Shown last, once the rows are filled.
        rankingGamePlay.SetActive(true);
    }

    static void PaintRow(Transform row, Color background, Color text)
    {
        // The background is optional: a row without an Image still gets its text colour.
        if (row.GetComponent<Image>() is { } image) image.color = background;
        foreach (var c in GameplayLeaderboardLayout.Texts)
            if (ChildLayout.Child<Text>(row, c, "a leaderboard row's text") is { } t) t.color = text;
    }

    static void SetRowText(Transform row, int child, string value)
    {
        if (ChildLayout.Child<Text>(row, child, "a leaderboard row's text") is { } t) t.text = value;
    }

    static void SetChildActive(GameObject parent, int child, bool active)
    {
        // The index changes just the description passed to the lookup; a child that is not found
        // is skipped.
        ChildLayout.Child(parent.transform, child, child == GameplayLeaderboardLayout.Rows ? "the leaderboard's rows" : "the not-connected notice")?.gameObject.SetActive(active);
    }
}
