/*
 * Tests the paint shop's timed job: a player's car enters the trigger, pays, is held on the bay,
 * gets a new colour, loses its wanted level and is released. PaintShopFixture builds the shop,
 * both cameras and the car, and DriveIn rolls a car in until the shop reports Busy. The tests then
 * run the clock to chosen moments of the job and compare the shop, the car and GameManager. Money,
 * wanted level and control lock are static, so the fixture sets its starting values on
 * construction and clears the driving flags on disposal.
 */
using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Cosmetics;
using Xunit;

namespace Valtrix.Game.Tests.Vehicles;

/// <summary>A paint shop's trigger on the road with its cameras, and the city's sedan driven by the player beside it.</summary>
public sealed class PaintShopFixture : IDisposable
{
    /// <summary>
    /// Both the shop's own position and the spot where the car is parked during the job.
    /// </summary>
    public static readonly Vector3 Bay = new(0f, 0.05f, 30f);

    public PaintShopFixture(int money)
    {
        Cars = new CarFixture();
        MainCamera = Cars.Test.Create("Main Camera").AddComponent<Camera>();
        MainCamera.Object.Tag = SceneContract.GameTags.MainCamera;
        PaintCamera = Cars.Test.Create("PaintCamera");
        PaintCamera.AddComponent(new Camera());
        PaintCamera.SetActive(false);
        Effect = Cars.Test.Create("PaintSpray");
        Effect.SetActive(false);
        var shop = Cars.Test.Create("PaintShop");
        shop.Layer = SceneContract.GameLayers.IgnoreRaycastIndex;
        shop.Transform.Position = Bay;
        // The trigger is 8 m long around the bay, so it reaches from z = 26 to z = 34, and the car
        // that starts at the origin stands well outside it.
        shop.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0f, 1.5f, 0f), Size = new Vector3(6f, 3f, 8f) });
        Shop = shop.AddComponent<Paintjobs>(p =>
        {
            p.cameraMain = MainCamera;
            p.paintCamera = PaintCamera;
            p.prtclColors = Effect;
        });
        Car = Cars.Spawn(CarCatalog.Sedan, new Vector3(0f, 0.05f, 0f), status: AIVehicle.VehicleStatus.Player);
        Car.Object.Tag = SceneContract.GameTags.Player;
        Colour = Car.Object.GetComponent<CarColor>()!;
        GameManager.inCar = true;
        GameManager.Money = money;
        GameManager.Wanted = 3f;
        Cars.Test.Step(5);
    }

    public CarFixture Cars { get; }
    public Camera MainCamera { get; }
    public SceneObject PaintCamera { get; }
    public SceneObject Effect { get; }
    public Paintjobs Shop { get; }
    public Car Car { get; }
    public CarColor Colour { get; }

    /// <summary>The car rolls into the shop, put just inside its door and nudged on.</summary>
    public void DriveIn(SceneObject? car = null)
    {
        var o = car ?? Car.Object;
        var body = o.GetComponent<Rigidbody>()!;
        // The car's middle starts 3 m short of the trigger's near face and is pushed forward from
        // there.
        o.Transform.Position = Bay + new Vector3(0f, 0f, -7f);
        // A resting body may have been put to sleep by the physics, so it is woken before it is
        // moved on.
        body.WakeUp();
        // Ends as soon as a job starts, or after 100 steps without one. The second case is no
        // failure here, because the test with too little money relies on it.
        for (int i = 0; i < 100 && !Shop.Busy; i++)
        {
            // The speed is set again before every step so that friction cannot stop the car, but
            // not once the shop has made the body kinematic and holds it.
            if (!body.IsKinematic) body.Velocity = new Vector3(0f, 0f, 4f);
            Cars.Test.Step();
        }
    }

    public void Dispose()
    {
        // These values are static and outlive the fixture; left set, they would leak into the next
        // test.
        GameManager.inCar = false;
        GameManager.lockControls = false;
        GameManager.wanted = 0f;
        Cars.Dispose();
    }
}

public sealed class PaintShopTests
{
    [Fact]
    public void A_paint_job_takes_the_money_repaints_the_car_within_its_palette_and_clears_the_wanted_level()
    {
        using var f = new PaintShopFixture(money: 500);
        var palette = f.Colour.carColors;
        f.DriveIn();
        Assert.True(f.Shop.Busy);
        // The price of 500 is taken on entry, before any paint is on.
        Assert.Equal(0, GameManager.Money);
        Assert.True(f.Car.Body.IsKinematic);
        Assert.True(GameManager.lockControls);
        Assert.False(f.MainCamera.Enabled);
        Assert.True(f.PaintCamera.ActiveSelf);

        f.Cars.Test.RunFor(3f);
        // Three seconds in, the car is parked but the wanted level still stands. It falls with the
        // paint, between 3 and 4.2 seconds.
        Assert.Equal(3f, GameManager.Wanted);
        // Moved onto the bay while the door is shut.
        Assert.InRange(Vector3.Distance(f.Car.Position, PaintShopFixture.Bay), 0f, 0.01f);
        f.Cars.Test.RunFor(1.2f);
        Assert.Equal(0f, GameManager.Wanted);
        Assert.True(f.Effect.ActiveSelf);
        Assert.InRange(f.Colour.tmpCol, 0, palette.Length - 1);
        var paint = f.Colour.bodyRenderers[0].Material!;
        // tmpCol is the index of the chosen palette entry, and the body material must carry that
        // very colour.
        Assert.Equal(palette[f.Colour.tmpCol], paint.Color);

        f.Cars.Test.RunFor(3f);
        Assert.False(f.Shop.Busy);
        Assert.False(GameManager.lockControls);
        Assert.True(f.MainCamera.Enabled);
        Assert.False(f.PaintCamera.ActiveSelf);
        Assert.False(f.Car.Body.IsKinematic);
        // A finished job keeps the money; only one that is cut short pays it back.
        Assert.Equal(0, GameManager.Money);
    }

    [Fact]
    public void Short_of_the_price_the_shop_does_nothing()
    {
        // One below the price, the closest amount that must be refused.
        using var f = new PaintShopFixture(money: 499);
        f.DriveIn();
        f.Cars.Test.RunFor(5f);
        Assert.False(f.Shop.Busy);
        Assert.Equal(499, GameManager.Money);
        Assert.Equal(3f, GameManager.Wanted);
        Assert.False(GameManager.lockControls);
        Assert.False(f.Car.Body.IsKinematic);
        Assert.True(f.MainCamera.Enabled);
    }

    // Cut short before the paint is on: everything the job took is given back, the money too.
    [Theory]
    [InlineData("leaves")]
    [InlineData("wrecked")]
    [InlineData("switched off")]
    public void A_job_cut_short_gives_back_the_controls_the_camera_the_physics_and_the_money(string how)
    {
        // With 800 the shop leaves 300 after taking its price, so the final 800 can only come from
        // a refund and not from a job that never charged.
        using var f = new PaintShopFixture(money: 800);
        f.DriveIn();
        // One second is inside the job but before the paint, which goes on after the third second.
        f.Cars.Test.RunFor(1f);
        int colour = f.Colour.tmpCol;
        switch (how)
        {
            case "leaves":
                f.Car.Object.Transform.Position = PaintShopFixture.Bay + new Vector3(0f, 0f, -20f);
                break;
            case "wrecked":
                f.Car.Record.health = 0f;
                break;
            default:
                f.Car.Object.SetActive(false);
                break;
        }
        f.Cars.Test.RunFor(0.5f);
        Assert.False(f.Shop.Busy);
        Assert.False(f.Shop.entered);
        Assert.Equal(800, GameManager.Money);
        Assert.False(GameManager.lockControls);
        Assert.True(f.MainCamera.Enabled);
        Assert.False(f.PaintCamera.ActiveSelf);
        // The physics is checked only on a car that is still there and active, as the wrecked or
        // switched off one may not be.
        if (!f.Car.Object.IsDestroyed && f.Car.Object.ActiveSelf) Assert.False(f.Car.Body.IsKinematic);
        Assert.Equal(3f, GameManager.Wanted);
        Assert.Equal(colour, f.Colour.tmpCol);
        // The shop is free again for the next car.
        f.Cars.Test.RunFor(5f);
        // By now the paint would long have gone on, so a job that was still running, or had
        // started again, would show in the lock.
        Assert.False(GameManager.lockControls);
    }

    [Fact]
    public void A_car_whose_collider_sits_on_a_child_is_painted_too()
    {
        using var f = new PaintShopFixture(money: 500);
        // The sedan is moved 40 m aside so that the car built here is the one the shop meets.
        f.Car.Object.Transform.Position = new Vector3(40f, 0.05f, 0f);
        var car = f.Cars.Test.Create("KitCar");
        car.Tag = SceneContract.GameTags.Player;
        car.Layer = SceneContract.GameLayers.VehicleIndex;
        car.AddComponent(new Rigidbody { Mass = 1200f });
        var colour = car.AddComponent<CarColor>(c => c.carColors = new[] { new Color(1f, 0f, 0f), new Color(0f, 1f, 0f) });
        var shell = f.Cars.Test.Create("Shell");
        shell.Tag = SceneContract.GameTags.Player;
        shell.Layer = SceneContract.GameLayers.VehicleIndex;
        // The root carries the body and CarColor but no collider. The trigger is touched by the
        // child shell alone, so the shop has to get from that collider to the component on its
        // parent.
        shell.Transform.SetParent(car.Transform, worldPositionStays: false);
        shell.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        shell.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1f, 4f) });
        f.Cars.Test.Step(3);
        f.DriveIn(car);
        Assert.True(f.Shop.Busy);
        Assert.Same(colour, f.Shop.m_carColor);
        Assert.Equal(0, GameManager.Money);
    }
}
