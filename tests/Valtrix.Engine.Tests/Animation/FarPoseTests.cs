/*
 * Checks how often Animator poses a skinned character, depending on how far away it was seen.
 * Person gives each character a CountingPoser; the tests report distances through NoteView, step
 * the world, and take the change in Poses as the number of frames that did the work.
 */
using Valtrix.Engine.Animation;
using Valtrix.Engine.Rendering;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Animation;

public sealed class FarPoseTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class CountingPoser : IAnimatorPoser
    {
        public int Poses;
        public void ApplyPose(Animator animator, float deltaTime) => Poses++;
    }

    private (Animator Animator, CountingPoser Poser, SkinnedMeshRenderer Renderer) Person(string name)
    {
        var root = _t.Create(name);
        var c = new AnimatorController();
        c.AddLayer("Base").AddState(new AnimatorState("Walk"));
        var mesh = MeshFactory.Box();
        // The far mesh applies from 15 m, which puts the 10 m row on the near side and the 30 m
        // row on the far side.
        var renderer = root.AddComponent(new SkinnedMeshRenderer { Mesh = mesh, FarMesh = MeshFactory.Box(), FarMeshOf = mesh, FarFrom = 15f });
        var a = root.AddComponent<Animator>();
        a.Controller = c;
        var poser = new CountingPoser();
        a.Poser = poser;
        return (a, poser, (SkinnedMeshRenderer)renderer);
    }

    /// <summary>
    /// Distances are squared. The row with -1 makes the test skip NoteView, so that renderer has no
    /// view at all.
    /// </summary>
    public static TheoryData<string, float, int> Views => new()
    {
        // what the last frame drawn saw, squared distance, poses in 20 frames
        { "never drawn", -1f, 20 },
        { "near", 10f * 10f, 20 },
        { "far", 30f * 30f, 10 },
        { "out of view", float.MaxValue, 10 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_person_seen_only_from_afar_is_posed_every_other_frame_and_a_near_or_undrawn_one_every_frame(string view, float distanceSquared, int poses)
    {
        var (_, poser, renderer) = Person(view);
        // Lets the new object start before counting begins.
        _t.Step(1);
        poser.Poses = 0;
        for (int f = 0; f < 20; f++)
        {
            if (distanceSquared >= 0f) renderer.NoteView(distanceSquared, f);
            _t.Step(1);
        }
        Assert.Equal(poses, poser.Poses);
    }

    [Fact]
    public void The_nearest_camera_of_a_frame_decides_and_a_crowd_from_afar_takes_turns()
    {
        var people = Enumerable.Range(0, 6).Select(i => Person("P" + i)).ToArray();
        _t.Step(1);
        foreach (var p in people) p.Poser.Poses = 0;
        var posedPerFrame = new List<int>();
        for (int f = 0; f < 10; f++)
        {
            foreach (var p in people)
            {
                p.Renderer.NoteView(40f * 40f, f);
                p.Renderer.NoteView(float.MaxValue, f); // a second camera that does not see them
            }
            // Person 0 is noted at 40 m, as unseen and at 5 m in one frame, and the nearest of
            // these sets its rate.
            people[0].Renderer.NoteView(5f * 5f, f); // and one seen near by a third
            int before = people.Sum(p => p.Poser.Poses);
            _t.Step(1);
            posedPerFrame.Add(people.Sum(p => p.Poser.Poses) - before);
        }
        Assert.Equal(10, people[0].Poser.Poses);
        // The other five: half of them each frame, so the work is spread rather than bunched.
        Assert.All(posedPerFrame, n => Assert.InRange(n, 1 + 2, 1 + 3));
        // Five people at 5 poses each make 25 over ten frames, an average of 2.5, which is why a
        // frame may hold two or three of them.
        Assert.All(people.Skip(1), p => Assert.Equal(5, p.Poser.Poses));
    }
}
