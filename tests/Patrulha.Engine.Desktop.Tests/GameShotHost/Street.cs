using Patrulha.Engine;
using Patrulha.Engine.Desktop;
using Patrulha.Game.Content.Templates;
using Patrulha.Platform.Backend;
using Patrulha.Platform.Multiplayer;

/// <summary>
/// A police player in a match of their own (the game's embedded servers, on free ports), driven with the keyboard as a
/// player would: runs to a cash machine and places the charge (one frame written then), steps back, puts cones and a
/// barrier on the pavement, and writes one frame after the blast.
/// </summary>
internal static class Street
{
    private const string Machine = "Cidade/CaixasEletronicos/CaixaEletronico2";

    public static int Run(World world, DesktopHost host, string armedShot, string burstShot)
    {
        host.ReadsInput = false; // the driver's keys, not the virtual screen's keyboard
        // Coarser frames: the run across the street takes fewer of them on a slow software screen.
        host.FixedFrameTime = 1f / 30f;
        var d = new AutomationDriver(world, () => host.RunFrame()) { DefaultTimeout = 20f };
        d.Click("Menu/MainPanel/TelaInicial/Jogar");
        d.Type("Menu/MainPanel/TelaNome/UserName", "Ana");
        d.Click("Menu/MainPanel/TelaNome/Confirmar");
        d.Click("Menu/TelaSkins/Jogar");
        d.WaitUntilActive("Menu/MainPanel/TelaGameMode", true);
        d.Click("Menu/MainPanel/TelaGameMode/Modo_CASUAL");
        d.WaitUntilActive("Menu/MainPanel/TelaLobby/RoomList", true);
        d.Click("Menu/MainPanel/TelaLobby/RoomList/CriarSala");
        d.Type("Menu/MainPanel/TelaLobby/CreateRoom/NomeSala", "Rua");
        d.Click("Menu/MainPanel/TelaLobby/CreateRoom/Criar");
        d.WaitUntilActive("Menu/MainPanel/TelaTeamSelection", true);
        d.Click("Menu/MainPanel/TelaTeamSelection/Policia");
        d.WaitSeconds(2.5f);

        d.KeyDown(KeyCode.LeftShift);
        d.WalkTo(Machine, 1.2f, 45f);
        d.Release(KeyCode.LeftShift);
        d.WaitUntilActive("Ana/Character/LocalPlayer/PlayerUI/C4", true);
        d.Press(AccessoryButtons.C4Key);
        double armedAt;
        using (world.Enter()) armedAt = Time.timeAsDouble;
        d.WaitSeconds(0.2f);
        host.RunFrame(armedShot);
        // Back toward the street, then face the machine again.
        d.Hold(KeyCode.S, 2.6f);
        d.Hold(KeyCode.W, 0.45f);
        d.Press(AccessoryButtons.OpenKey);
        // A cone ahead to each side: step forward and aside, and put one down where the character now faces.
        d.Press(AccessoryButtons.ConeKey);
        foreach (var (side, seconds) in new[] { (KeyCode.D, 0.25f), (KeyCode.A, 0.5f) })
        {
            d.KeyDown(KeyCode.W);
            d.Hold(side, seconds);
            d.Release(KeyCode.W);
            d.WaitSeconds(0.3f);
            d.Press(AccessoryButtons.ConeKey);
        }
        d.Press(AccessoryButtons.RemoveKey); // puts the cone preview away
        // Facing the machine again, the barrier between the player and it.
        d.Hold(KeyCode.D, 0.12f);
        d.Hold(KeyCode.W, 0.3f);
        d.WaitSeconds(0.3f);
        d.Press(AccessoryButtons.BarrierKey);
        d.Press(AccessoryButtons.BarrierKey);
        double since;
        using (world.Enter()) since = Time.timeAsDouble - armedAt;
        // Past the blast and the map icon that follows it.
        d.WaitSeconds(MathF.Max(0.5f, 8f - (float)since));
        host.RunFrame(burstShot);
        using (world.Enter())
        {
            int cones = world.AllObjects(true).Count(o => o.name == AccessoryTemplates.Cone + "(Clone)");
            int barriers = world.AllObjects(true).Count(o => o.name == AccessoryTemplates.Barrier + "(Clone)");
            Console.WriteLine($"cones {cones} barriers {barriers}");
            Network.Disconnect();
        }
        return 0;
    }

    /// <summary>Settings that start the game's own room server and backend on ports nobody else holds.</summary>
    public static void FreePorts(string dataDirectory)
    {
        File.WriteAllText(Path.Combine(dataDirectory, MultiplayerSettings.FileName), """{ "Address": "", "Port": 0 }""");
        File.WriteAllText(BackendSettings.PathIn(dataDirectory), """{ "Address": "", "Port": 0 }""");
    }
}
