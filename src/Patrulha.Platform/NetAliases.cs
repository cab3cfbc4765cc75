// The service's call targets and disconnect causes, under the names game code uses with the multiplayer binding.
global using RpcTarget = Patrulha.Net.RpcTarget;
global using DisconnectCause = Patrulha.Net.DisconnectCause;
