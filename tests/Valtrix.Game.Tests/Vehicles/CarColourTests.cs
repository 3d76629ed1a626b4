/*
 * Checks that spawned cars get the right kind of paint and that each car's paint is its own. Each
 * test makes a CarFixture, spawns parked cars from catalogue kinds, then reads the paint component
 * and compares it with the materials on the car's renderers. The palette tests repaint by calling
 * RandomizeColor directly, while the hue test lets the world step and reads the shift the car got
 * by itself.
 */
using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Cosmetics;
using Xunit;

namespace Valtrix.Game.Tests.Vehicles;

public sealed class CarColourTests
{
    [Fact]
    public void Every_repaint_picks_a_palette_colour_each_car_keeps_its_own_and_all_its_paint_parts_match()
    {
        using var cars = new CarFixture();
        var a = cars.Spawn(CarCatalog.Sedan, new Vector3(0f, 0.05f, 0f), status: AIVehicle.VehicleStatus.EmptyOff);
        var b = cars.Spawn(CarCatalog.Sedan, new Vector3(10f, 0.05f, 0f), status: AIVehicle.VehicleStatus.EmptyOff);
        var ca = a.Object.GetComponent<CarColor>()!;
        var cb = b.Object.GetComponent<CarColor>()!;
        // Body and both doors.
        Assert.Equal(3, ca.bodyRenderers.Count);
        // The indices drawn must cover the whole palette, so the loop has to be long enough for
        // chance not to matter. With ten colours, 300 draws miss one about twice in ten trillion
        // runs.
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            ca.RandomizeColor();
            Assert.InRange(ca.tmpCol, 0, ca.carColors.Length - 1);
            seen.Add(ca.tmpCol);
            foreach (var r in ca.bodyRenderers) Assert.Equal(ca.carColors[ca.tmpCol], r.Material!.Color);
        }
        Assert.Equal(ca.carColors.Length, seen.Count);
        // The comparison is by reference. If two cars shared one material object, repainting the
        // first would recolour the second.
        Assert.NotSame(ca.bodyRenderers[0].Material, cb.bodyRenderers[0].Material);

        // Switched off and on again (the traffic's spares): a fresh pick, still from the palette.
        b.Object.SetActive(false);
        b.Object.SetActive(true);
        Assert.Equal(cb.carColors[cb.tmpCol], cb.bodyRenderers[0].Material!.Color);
    }

    [Fact]
    public void Liveried_cars_keep_their_colours_and_the_others_vary_their_own_way()
    {
        using var cars = new CarFixture();
        foreach (var kind in CarCatalog.All)
        {
            var car = cars.Spawn(kind, new Vector3(0f, 0.05f, 0f), status: AIVehicle.VehicleStatus.EmptyOff).Object;
            var style = CarPaint.StyleOf(kind);
            // Each line tests both directions: the component is there when the style calls for it
            // and absent otherwise. A kind with none of these three styles must therefore carry
            // none of the components.
            Assert.Equal(style == PaintStyle.Palette, car.GetComponent<CarColor>() != null);
            Assert.Equal(style == PaintStyle.MaterialPalette, car.GetComponent<MyCarColor>() != null);
            Assert.Equal(style == PaintStyle.Hue, car.GetComponent<CarColourHue>() != null);
            // All kinds spawn at the same spot, so each is switched off before the next one
            // appears inside it.
            car.SetActive(false);
        }
    }

    [Fact]
    public void A_random_hue_is_the_cars_own_and_reaches_its_doors()
    {
        using var cars = new CarFixture();
        var a = cars.Spawn(CarCatalog.OffRoad, new Vector3(0f, 0.05f, 0f), status: AIVehicle.VehicleStatus.EmptyOff).Object;
        cars.Test.Step(2);
        var hue = a.GetComponent<CarColourHue>()!;
        float shift = hue.rend!.Material!.GetFloat(Material.HueShiftProperty);
        Assert.InRange(shift, 0f, 360f);
        // Body and both doors wear the one shifted paint.
        Assert.Equal(3, a.GetComponentsInChildren<MeshRenderer>().Count(r => ReferenceEquals(r.Material, hue.rend.Material)));
        // The template sits under an inactive root, so the search finds it only with
        // includeInactive. A shared material here would mean that a car's shift also changes its
        // template.
        Assert.NotSame(hue.rend.Material, cars.Templates.GetComponentsInChildren<CarColourHue>(includeInactive: true).First().rend!.Material);
    }

    [Fact]
    public void A_paint_slot_a_renderer_lacks_is_skipped_and_the_rest_still_take_the_colour()
    {
        using var cars = new CarFixture();
        var van = cars.Spawn(CarCatalog.Van, new Vector3(0f, 0.05f, 0f), status: AIVehicle.VehicleStatus.EmptyOff).Object;
        var colour = van.GetComponent<MyCarColor>()!;
        // Only the middle entry asks for slot 2, the one that is missing. A repaint that threw
        // there would fail the test in the loop below.
        colour.materialIndex = new[] { 0, 2, 0 };
        for (int i = 0; i < 20; i++) colour.RandomizeColor();
        Assert.Equal(colour.carColors[colour.tmpCol], colour.bodyRenderers[0].Material!.Color);
        Assert.InRange(colour.tmpCol, 0, colour.carColors.Length - 1);
    }
}
