using Patrulha.Game.Backend;

namespace Patrulha.Game.Match;

// The menu's calls into the backend profile and rankings; each does nothing while the manager is absent.
public sealed partial class GameController
{
    partial void BackendSendNewName() => BackendManager.Instance?.SendNewName();
    partial void BackendLogin() => BackendManager.Instance?.Login();
    partial void BackendRankingView() => BackendManager.Instance?.CheckProfileIsCreated();

    partial void BackendRankingGameplay() => BackendManager.Instance?.GetRankingGameplay();
}
