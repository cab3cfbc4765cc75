using Patrulha.Engine;
using Patrulha.Net;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Match;

/// <summary>What the player is told when the room server goes away or will not have them.</summary>
public partial class GameController
{
    public const string ConnectionLostMessage = "Conexão perdida com o servidor.";

    // Set once the server has accepted us: a loss after that is a lost connection, before it a failed one.
    [NonCloned] private bool _reachedMaster;

    /// <summary>A notice for the menu scene that is about to load; kept by the world, so it outlives this scene.</summary>
    private sealed record NoticeAfterReload(string Text);

    public override void OnDisconnected(DisconnectCause cause)
    {
        bool wasConnected = _reachedMaster;
        _reachedMaster = false;
        if (cause == DisconnectCause.ClientRequest) return;

        if (!wasConnected)
        {
            PopUpMessageMenu(ConnectFailureMessage(cause), Red);
            return;
        }
        if (myPlayer)
        {
            // The match ends here as the exit panel's leave does; its counters are already stored.
            World.Current.Locals[typeof(NoticeAfterReload)] = new NoticeAfterReload(ConnectionLostMessage);
            SceneManager.LoadScene(0);
            return;
        }
        // Lobby, room list, create form, password prompt or side choice: back to the start screen.
        CancelInvoke(nameof(GetAvailableTeam));
        _tryingPassword = false;
        tempRoomName = "";
        ClearRoomEntries();
        PanelController(9);
        PopUpMessageMenu(ConnectionLostMessage, Red);
    }

    /// <summary>What a refused or failed connection says, by its cause.</summary>
    public static string ConnectFailureMessage(DisconnectCause cause) => cause switch
    {
        DisconnectCause.ServerFull => "O servidor está cheio. Tente novamente mais tarde.",
        DisconnectCause.VersionMismatch or DisconnectCause.ProtocolMismatch =>
            "A versão do jogo é diferente da do servidor. Atualize o jogo.",
        DisconnectCause.ServerShutdown => "O servidor está sendo desligado. Tente novamente mais tarde.",
        DisconnectCause.Kicked or DisconnectCause.Flood => "O servidor recusou a conexão.",
        _ => "Não foi possível conectar ao servidor. Verifique o endereço ou tente mais tarde.",
    };

    private void MarkReachedMaster() => _reachedMaster = true;

    private void ShowNoticeAfterReload()
    {
        if (World.Current.Locals.Remove(typeof(NoticeAfterReload), out var notice) && notice is NoticeAfterReload n)
            PopUpMessageMenu(n.Text, Red);
    }
}
