using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Vehicles.Marks;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Vehicles;

public sealed class SkidmarksTests
{
    private static (TestWorld World, Skidmarks Marks) Holder(int size = 1024)
    {
        var w = new TestWorld(0.02f);
        var o = w.Create("Skidmarks");
        o.AddComponent(new MeshRenderer { Material = new Material(Color.White) });
        var marks = o.AddComponent<Skidmarks>(m => m.maxMarks = size);
        return (w, marks);
    }

    /// <summary>One long strip along +Z, a section every 10 cm.</summary>
    private static int Strip(Skidmarks marks, int count, int last = -1, float from = 0f)
    {
        for (int i = 0; i < count; i++)
            last = marks.AddSkidMark(new Vector3(0f, 0f, from + i * 0.1f), Vector3.UnitY, 0.5f, last);
        return last;
    }

    [Fact]
    public void Ten_thousand_marks_wrap_the_buffer_and_join_each_new_section_to_its_real_predecessor()
    {
        var (w, marks) = Holder();
        using var _ = w;
        int last = Strip(marks, 10_000);
        Assert.Equal(9_999, last);
        Assert.Equal(10_000, marks.numMarks);
        marks.Rebuild();
        // A quad needs a predecessor newer than the oldest live section: 1022 of the 1024 sections.
        Assert.Equal(1022, marks.QuadCount);
        // The newest section sits in slot 9999 % 1024 and its edges straddle its own position.
        ref var newest = ref marks.skidmarks[9_999 % 1024];
        Assert.Equal(9_998, newest.lastIndex);
        Assert.Equal(999.9f, newest.pos.Z, 3);
        Assert.Equal(marks.markWidth, Vector3.Distance(newest.posl, newest.posr), 4);
        Assert.Equal(newest.pos.Z, newest.posl.Z, 4);
        var mesh = marks.Mesh!;
        foreach (int index in mesh.Indices)
            Assert.True(float.IsFinite(mesh.Vertices[index].Z));
        // The drawn strip spans 1023 sections: 102.2 m of road behind the newest.
        Assert.Equal(999.9f - 102.2f, mesh.BoundsMin.Z, 1);
        Assert.Equal(999.9f, mesh.BoundsMax.Z, 1);
    }

    [Fact]
    public void Quads_whose_predecessor_was_overwritten_disappear()
    {
        var (w, marks) = Holder(size: 8);
        using var _ = w;
        // Before any mark the mesh draws nothing at all (it used to submit every empty place).
        Assert.Equal(0, marks.Mesh!.IndicesDrawn);
        Strip(marks, 8);
        marks.Rebuild();
        Assert.Equal(6, marks.QuadCount);
        // Only the live quads, packed at the front, are drawn.
        Assert.Equal(6 * 6, marks.Mesh.IndicesDrawn);
        Assert.All(marks.Mesh.Indices.Skip(6 * 6), i => Assert.Equal(0, i));
        // A new strip overwrites slots 0 and 1: the old strip keeps only quads from section 3 on, the new one has one.
        Strip(marks, 2, from: 50f);
        marks.Rebuild();
        Assert.Equal(4 + 1, marks.QuadCount);
        Assert.Equal((4 + 1) * 6, marks.Mesh.IndicesDrawn);
    }

    [Theory]
    [InlineData(-0.01f, -1, 0f)]
    [InlineData(0f, 0, 0f)]
    [InlineData(0.5f, 0, 0.5f)]
    [InlineData(1.5f, 0, 1f)]
    public void Intensity_is_capped_at_one_and_a_negative_one_adds_nothing(float intensity, int index, float stored)
    {
        var (w, marks) = Holder();
        using var _ = w;
        Assert.Equal(index, marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, intensity, -1));
        Assert.Equal(index < 0 ? 0 : 1, marks.numMarks);
        if (index >= 0) Assert.Equal(stored, marks.skidmarks[0].intensity);
    }

    [Fact]
    public void The_mesh_is_rebuilt_once_in_a_frame_with_new_marks_and_not_in_a_frame_without()
    {
        var (w, marks) = Holder();
        using var _ = w;
        w.Step();
        int before = marks.rebuilds;
        int last = -1;
        for (int i = 0; i < 20; i++) last = marks.AddSkidMark(new Vector3(0f, 0f, i), Vector3.UnitY, 1f, last);
        w.Step();
        Assert.Equal(before + 1, marks.rebuilds);
        w.Step(5);
        Assert.Equal(before + 1, marks.rebuilds);
    }

    [Fact]
    public void The_second_holder_wraps_the_same_way_rebuilds_once_a_frame_and_stays_where_it_is_placed()
    {
        using var w = new TestWorld(0.02f);
        var o = w.Create("TreadPrints");
        o.Transform.Position = new Vector3(5f, 0f, 5f);
        o.AddComponent(new MeshRenderer { Material = new Material(Color.White) });
        var marks = o.AddComponent<SkidmarksB>();
        w.Step();
        int last = -1;
        for (int i = 0; i < 10_000; i++) last = marks.AddSkidMark(new Vector3(0f, 0f, i * 0.1f), Vector3.UnitY, 0.5f, last);
        Assert.Equal(9_999, last);
        Assert.Equal(9_998, marks.skidmarks[9_999 % 1024].lastIndex);
        w.Step();
        Assert.Equal(1, marks.rebuilds);
        Assert.Equal(1022, marks.QuadCount);
        w.Step(3);
        Assert.Equal(1, marks.rebuilds);
        Assert.Equal(new Vector3(5f, 0f, 5f), o.Transform.Position);
        Assert.Same(marks.Mesh, o.GetComponent<MeshRenderer>()!.Mesh);
    }
}
