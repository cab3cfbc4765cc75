using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Engine.Tests.UI;

public class RectTransformTests
{
    private static RectTransform ScreenRectOf(Component c, out Rect r)
    {
        var rt = (RectTransform)c.transform;
        r = rt.GetScreenRect();
        return rt;
    }

    [Fact]
    public void Anchors_offsets_and_direct_moves_stay_consistent()
    {
        var ui = new UiWorld();
        var (panel, child, other) = ui.Build(c =>
        {
            var p = Ui.Rect(c, "Panel").Stretch(100, 50, 100, 50);   // 1080x620 from (100, 50)
            var ch = Ui.Rect(p, "Child").Place(Ui.TopRight, new Vector2(-10, -10), new Vector2(200, 100));
            var o = Ui.Rect(c, "Other").Place(-400, 0, 100, 100);
            return (p, ch, o);
        });
        ScreenRectOf(panel, out var pr);
        Assert.Equal(new Rect(100, 50, 1080, 620), pr);
        ScreenRectOf(child, out var cr);
        Assert.Equal(new Rect(1180 - 10 - 200, 670 - 10 - 100, 200, 100), cr);

        // Offsets are the corners' distances from their anchors.
        Assert.Equal(new Vector2(100, 50), panel.offsetMin);
        Assert.Equal(new Vector2(-100, -50), panel.offsetMax);
        panel.offsetMin = new Vector2(200, 50);                   // the parent shrinks from the left...
        ScreenRectOf(panel, out pr);
        Assert.Equal(new Rect(200, 50, 980, 620), pr);
        panel.offsetMax = new Vector2(-100, -150);                // ...and from the top: the pinned child follows
        ScreenRectOf(child, out cr);
        Assert.Equal(new Rect(1180 - 10 - 200, 570 - 10 - 100, 200, 100), cr);

        // Moving through the plain transform shifts anchoredPosition.
        child.position += new Vector3(-30, 20, 0);
        Assert.Equal(new Vector2(-40, 10), child.anchoredPosition);
        ScreenRectOf(child, out cr);
        Assert.Equal(new Rect(940, 480, 200, 100), cr);

        // Re-parenting keeping the world place keeps the screen rectangle; a parent resize then moves it.
        child.SetParent(other, true);
        ScreenRectOf(child, out var moved);
        Assert.Equal(cr, moved);
        Assert.Equal(Ui.TopRight, child.anchorMin);                // still pinned to a top-right corner, now Other's
        other.sizeDelta = new Vector2(300, 300);                  // Other grows 100 each way about its centre
        ScreenRectOf(child, out moved);
        Assert.Equal(new Rect(cr.x + 100, cr.y + 100, 200, 100), moved);
        Assert.Empty(ui.Errors);
    }
}
