using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.City;
using Patrulha.Game.Content.Templates;
using Patrulha.Platform.Minimap;
using Patrulha.Scenarios.Harness;

namespace Patrulha.Scenarios;

/// <summary>What players do to the street: accessories on the road, a charge on a cash machine.</summary>
public class StreetScenarios
{
    private const string Machine = "Cidade/CaixasEletronicos/CaixaEletronico2";

    private static string Looks(Seat s) => s.On(() =>
    {
        var t = s.World.FindIncludingInactive(Machine)!.transform;
        return string.Concat(Enumerable.Range(0, 3).Select(i => t.GetChild(i).gameObject.activeSelf ? "1" : "0"));
    });

    [Fact]
    public void A_police_player_lays_a_spike_strip_and_cones_the_thief_sees_and_blows_a_cash_machine_open_for_both()
    {
        using var table = new Table("Ana", "Beto");
        var (ana, beto) = (table["Ana"], table["Beto"]);
        ana.EnterName();
        beto.EnterName();
        ana.ChooseMode("CASUAL");
        ana.CreateRoom("rua");
        beto.ChooseMode("CASUAL");
        beto.Driver.Click(beto.WaitForRoom("RUA"));
        beto.Driver.WaitUntilActive(Seat.Sides.TrimEnd('/'), true);
        ana.Driver.Click(Seat.Sides + "Policia");
        beto.Driver.WaitSeconds(0.6f);
        beto.Driver.Click(Seat.Sides + "Ladrao");
        table.RunSeconds(2.5f);

        // Ana opens her accessories and lays a spike strip, then three cones, all from the keyboard.
        const string buttons = "Ana/Character/LocalPlayer/PlayerUI/Acessorios/";
        ana.Driver.Press(AccessoryButtons.OpenKey);
        ana.Driver.ExpectActive(buttons + "Spike", true);
        ana.Driver.Press(AccessoryButtons.SpikeKey);
        var spikeAt = ana.On(() => ana.World.Find("Ana/Character/Body/Previews/PreviewSpike")!.transform.position);
        ana.Driver.Press(AccessoryButtons.SpikeKey);
        for (int i = 0; i < 4; i++) ana.Driver.Press(AccessoryButtons.ConeKey);
        ana.Driver.ExpectActive(buttons + "RemoverCones", true);
        table.RunSeconds(0.5f);

        var strip = Assert.Single(beto.Named("Spike(Clone)"));
        Assert.True(Vector3.Distance(spikeAt, beto.On(() => strip.transform.position)) < 0.05f);
        Assert.Equal(AccessoryTemplates.SpikeTag, beto.On(() => strip.tag));
        Assert.True(beto.On(() => strip.GetComponent<BoxCollider>()!.isTrigger));
        Assert.Equal(3, beto.Named("Cone(Clone)").Count);

        // She walks up to a cash machine, takes the C4 button and steps back.
        ana.Driver.Press(AccessoryButtons.RemoveKey); // the first press only puts the cone preview away
        ana.Driver.WalkTo(Machine, 1.2f, timeout: 45f);
        ana.Driver.WaitUntilActive("Ana/Character/LocalPlayer/PlayerUI/C4", true);
        ana.Driver.Click("Ana/Character/LocalPlayer/PlayerUI/C4");
        table.RunSeconds(0.3f);
        Assert.Equal("101", Looks(ana));
        Assert.Equal("101", Looks(beto));

        table.RunSeconds(CaixaEletronico.BlastDelay);
        foreach (var s in new[] { ana, beto }) Assert.Equal("010", Looks(s));
        table.RunSeconds(CaixaEletronico.EffectsCueDelay + CaixaEletronico.RadioCueDelay);
        foreach (var s in new[] { ana, beto })
            Assert.True(s.On(() => MiniMap.entities.Any(e => e.gameObject.name == "CaixaEletronico2")), s.Nick + " has the machine on the map");
        // The cones stay on the road through it all.
        Assert.Equal(3, beto.Named("Cone(Clone)").Count);
    }
}
