/*
 * Checks how a resolution request travels through ScreenSettings and how RenderSettings derives
 * its sky colours. Without a host a request takes effect at once; with one it waits in
 * PendingResolution until ApplySize reports the size really in use.
 */
using Valtrix.Engine.Rendering;
using Xunit;

namespace Valtrix.Engine.Tests.Rendering;

public class ScreenSettingsTests
{
    [Fact]
    public void Without_a_host_changes_apply_at_once_with_a_host_they_wait_for_it()
    {
        var s = new ScreenSettings();
        s.SetResolution(1920, 1080, true);
        Assert.Equal((1920, 1080, true), (s.Width, s.Height, s.FullScreen));
        Assert.Null(s.PendingResolution);

        s.HostAttached = true;
        s.SetResolution(1600, 900, false);
        Assert.Equal(1920, s.Width);
        Assert.Equal(new Resolution(1600, 900), s.PendingResolution);
        s.ApplySize(1600, 900, false);
        Assert.Null(s.PendingResolution);
        Assert.Equal((1600, 900, false), (s.Width, s.Height, s.FullScreen));
    }

    /// <summary>
    /// The last row is positive in both directions and still refused, so there is a lower limit
    /// above zero.
    /// </summary>
    [Theory]
    [InlineData(0, 720)]
    [InlineData(1280, -1)]
    [InlineData(100, 100)]
    public void Impossible_sizes_are_refused(int w, int h)
        => Assert.Throws<ArgumentOutOfRangeException>(() => new ScreenSettings().SetResolution(w, h, false));

    [Fact]
    public void Sky_blend_dims_the_sky_and_cloud_colour_tints_the_horizon()
    {
        var r = new RenderSettings();
        r.GetSkyColors(out var dayTop, out var dayHorizon, out _);
        r.SkyMaterial.SetFloat("_Blend", 0.25f);
        r.CloudMaterial.SetColor("_CloudColor", new Color(1, 0.5f, 0.5f));
        r.GetSkyColors(out var nightTop, out var nightHorizon, out _);
        // A blend of 0.25 scales the sky's blue to a quarter. The cloud tint halves green against
        // red, so the horizon is compared by its green to red ratio, which dimming alone does not
        // change.
        Assert.Equal(dayTop.B * 0.25f, nightTop.B, 3);
        Assert.True(nightHorizon.G / nightHorizon.R < dayHorizon.G / dayHorizon.R);
    }
}
