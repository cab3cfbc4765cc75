/*
 * Checks how avatars are laid out inside the networked templates. The theory registers the
 * templates in a bare world, fetches one by name and inspects the SkinSync components below its
 * root without stepping a frame. It also checks that the police car has a SyncCarSkin and that the
 * other two templates have none.
 */
using Patrulha.Engine;
using Patrulha.Game.Appearance;
using Patrulha.Game.Content.Templates;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Tests.Appearance;

public class AvatarLayoutTests
{
    [Theory]
    [InlineData("Player", 1)]
    [InlineData("VTR_Car", 6)]
    [InlineData("Common_Car", 4)]
    public void Every_avatar_sits_two_below_a_view_with_twenty_body_pieces_and_every_item_hidden(string template, int avatars)
    {
        var world = new World();
        using var _ = world.Enter();
        NetworkedTemplates.Register(world);
        var root = world.Templates.Get(template)!;
        // Passing true includes inactive objects, so avatars that are switched off in the template
        // are counted too.
        var dressers = root.GetComponentsInChildren<SkinSync>(true);
        Assert.Equal(avatars, dressers.Length);
        foreach (var s in dressers)
        {
            Assert.NotNull(s.transform.parent!.parent!.GetComponent<NetworkView>());
            Assert.Equal(20, s.bodyParts!.childCount);
            Assert.Equal(2, s.skinColorMat.Length);
            Assert.NotEmpty(s.bodyMeshs);
            var pools = new[] { s.fardaPool, s.calcaMilitarPool, s.chapeuMilitarPool, s.vestimentaSuperiorPool, s.vestimentaInferiorPool,
                s.calcadosPool, s.cabelosPool, s.barbaPool, s.bigodePool, s.chapeuPool, s.acessoriosPool, s.oculosPool, s.luvasPool };
            Assert.All(pools, p => Assert.True(p.Length >= 2));
            // activeSelf reads the item's own flag, so an inactive ancestor cannot make an item
            // that was left on pass as hidden.
            Assert.All(pools.SelectMany(p => p), item => Assert.False(item!.activeSelf, item.name + " shows before its owner is known"));
            // Tops, bottoms, shoes and gloves carry their shape; the body rules know every one.
            foreach (var (pool, family) in new[] { (s.fardaPool, "Superior"), (s.vestimentaSuperiorPool, "Superior"), (s.calcaMilitarPool, "Inferior"),
                         (s.vestimentaInferiorPool, "Inferior"), (s.calcadosPool, "Calcados"), (s.luvasPool, "Luvas") })
                Assert.All(pool, item => Assert.NotEmpty(BodyRules.Switches(family, SkinProperties.Of(item))));
        }
        var cars = root.GetComponent<SyncCarSkin>();
        Assert.Equal(template == "VTR_Car", cars is not null);
        // The comparison is ordered: body i must carry the name of model i, not just belong to the
        // same set.
        if (cars is not null)
            Assert.Equal(CarTemplate.Models, cars.chassisOpt.Select(b => b!.name));
    }
}
