/*
 * Loads the city and the title screen through the scene catalogue and checks that their panels,
 * sounds and pictures are in place. Each test registers the scenes in a new world, loads one by
 * name and steps it before looking anything up.
 */
using Valtrix.Content.Pictures;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Services.AppFlow;
using Valtrix.Game.Services.BreakTime;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Content.Tests.Scenes;

public class AppScreensTests
{
    [Fact]
    public void The_city_has_the_break_panel_its_ring_and_billboards_painted_with_pictures()
    {
        using var w = new TestWorld();
        SceneCatalog.RegisterAll(w.World);
        w.World.Scenes.LoadNow("Scene_City 2");
        w.Step();
        var breakTime = SceneObject.FindObjectOfType<BreakTimeController>()!;
        Assert.NotNull(breakTime.breakView);
        Assert.False(breakTime.breakView!.ActiveSelf);
        Assert.NotNull(breakTime.paySound?.Clip);

        var boards = SceneObject.FindObjectsOfType<AnimatedBanner>();
        Assert.Equal(4, boards.Length);
        // The comparison is by reference, so the four boards must share the one atlas texture and
        // not hold copies of it.
        Assert.All(boards, b => Assert.Same(AdPictures.Atlas, b.material!.MainTexture));
        // Pictures, not flat colours: every cell has many colours.
        var atlas = AdPictures.Atlas;
        for (int cell = 0; cell < 9; cell++)
        {
            var colours = new HashSet<Color>();
            // Cells run row by row in a 3 by 3 grid: cell 5 has column 5 % 3 = 2 and row 5 / 3 =
            // 1, so it starts two cell widths across and one cell height down the pixel rows.
            int x0 = cell % 3 * AdPictures.CellWidth, y0 = cell / 3 * AdPictures.CellHeight;
            // Reading every second pixel both ways visits about a quarter of the cell. Skipping
            // pixels can only lower the count of colours, so it cannot make a flat cell pass.
            for (int y = y0; y < y0 + AdPictures.CellHeight; y += 2)
                for (int x = x0; x < x0 + AdPictures.CellWidth; x += 2) colours.Add(atlas.GetPixel(x, y));
            Assert.True(colours.Count >= 6, $"cell {cell} has {colours.Count} colours");
        }
    }

    [Fact]
    public void The_title_screen_starts_on_its_menu_with_a_native_slot_and_the_loading_panel_hidden()
    {
        using var w = new TestWorld();
        SceneCatalog.RegisterAll(w.World);
        w.World.Scenes.LoadNow("Loading");
        w.Step(3);
        var menu = SceneObject.FindObjectOfType<MenuManager>()!;
        Assert.True(menu.panelMain!.ActiveSelf);
        Assert.False(menu.panelLoading!.ActiveSelf);
        var slot = menu.panelMain.GetComponentInChildren<NativeAdsUnit>()!;
        Assert.NotNull(slot.ratio);
        Assert.NotNull(slot.pictures);
        Assert.NotNull(menu.panelLoading.GetComponent<LoadingScene>());
    }
}
