using System.Numerics;
using Valtrix.Content.Scenes;
using Valtrix.Engine;
using Valtrix.Engine.Input;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Player;

/// <summary>The player in the real city: keys in, a walk out, the camera behind.</summary>
public sealed class CityPlayerTests : IDisposable
{
    private readonly TestWorld _t;
    private readonly TestInputBackend _keys = new();

    public CityPlayerTests()
    {
        PlayerFixture.ResetStatics();
        _t = new TestWorld(1f / 60f);
        InputSystem.Of(_t.World).Backend = _keys;
        SceneCatalog.RegisterAll(_t.World);
        _t.World.Scenes.LoadNow(SceneContract.Scenes.City);
        _t.Step(2);
    }

    public void Dispose()
    {
        _t.Dispose();
        PlayerFixture.ResetStatics();
    }

    [Fact]
    public void Keys_walk_run_and_jump_the_player_through_the_city_with_the_camera_behind()
    {
        var player = _t.World.FindWithTag(SceneContract.Tags.Player)!;
        var camera = _t.World.FindWithTag(Tags.MainCamera)!;
        Assert.NotNull(player.GetComponent<ThirdPersonCharacter>());
        Assert.NotNull(camera.GetComponent<PlayerCamera>());
        _t.RunFor(1f);
        var start = player.Transform.Position;
        float startGap = Vector3.Distance(start, camera.Transform.Position);

        _keys.Press(KeyCode.W);
        _t.RunFor(1.5f);
        _keys.Press(KeyCode.LeftShift);
        _t.RunFor(1.5f);
        _keys.Press(KeyCode.Space);
        _t.Step();
        _keys.Release(KeyCode.Space);
        _t.RunFor(0.3f);
        float lifted = player.Transform.Position.Y - start.Y;
        _t.RunFor(1.5f);
        _keys.Release(KeyCode.W);
        _keys.Release(KeyCode.LeftShift);
        _t.RunFor(1f);

        var end = player.Transform.Position;
        Assert.True(Vector3.Distance(start, end) > 8f, $"walked and ran from {start} to {end}");
        Assert.True(lifted > 1f, $"jumped {lifted}");
        Assert.InRange(end.Y - start.Y, -0.3f, 0.3f);
        Assert.InRange(Vector3.Distance(end, camera.Transform.Position), startGap * 0.5f, startGap * 1.5f);
    }
}
