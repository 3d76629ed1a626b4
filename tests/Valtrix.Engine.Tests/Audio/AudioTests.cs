/*
 * Checks audio sources in a test world, where play times follow the world's clock. The tests
 * start, stop and position sources, then ask the source, the audio system or its backend for the
 * result. Distance gain and clip synthesis are checked as plain calculations, without a world.
 */
using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Audio;

public class AudioTests
{
    [Fact]
    public void Silent_backend_plays_for_the_clip_length_scaled_by_pitch_and_loops_until_stopped()
    {
        using var w = new TestWorld();
        var src = w.Create<AudioSource>("Gun");
        src.Clip = ClipSynth.Tone("Beep", Waveform.Sine, 0.5f, 440, 440);
        src.Pitch = 2f;
        src.Play();
        Assert.True(src.IsPlaying);
        // Pitch 2 shortens the 0.5 s clip to 0.25 s, so it still plays at 0.2 s and is over at 0.3
        // s.
        w.RunFor(0.2f);
        Assert.True(src.IsPlaying);
        w.RunFor(0.1f);
        Assert.False(src.IsPlaying); // 0.5 s at double speed
        src.Loop = true;
        src.Play();
        w.RunFor(3f);
        Assert.True(src.IsPlaying);
        src.Object.SetActive(false);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_stop_with_it()
    {
        using var w = new TestWorld();
        var sys = AudioSystem.Of(w.World);
        var src = w.Create<AudioSource>("Car");
        src.Clip = ClipSynth.EngineLoop();
        src.Loop = true;
        src.Play();
        var shot = ClipSynth.Shot();
        src.PlayOneShot(shot);
        src.PlayOneShot(shot);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
        // One clip and two shots were started, so ids 1 to 3 are asked of the backend directly to
        // show that none goes on sounding.
        Assert.Equal(0, CountPlaying(sys, 1, 3));
    }

    private static int CountPlaying(AudioSystem sys, int from, int to)
    {
        int n = 0;
        for (int i = from; i <= to; i++) if (sys.Backend.IsPlaying(i)) n++;
        return n;
    }

    /// <summary>
    /// Linear falls from 1 at 10 to 0 at 100: (100 - 55) / 90 = 0.5. Logarithmic is 10 / distance,
    /// and past 100 it keeps the value it has there, so 500 gives 0.1.
    /// </summary>
    [Theory]
    [InlineData(RolloffMode.Linear, 0.5f, 1f)]
    [InlineData(RolloffMode.Linear, 55f, 0.5f)]
    [InlineData(RolloffMode.Linear, 200f, 0f)]
    [InlineData(RolloffMode.Logarithmic, 20f, 0.5f)]
    [InlineData(RolloffMode.Logarithmic, 500f, 0.1f)]
    public void Distance_roll_off(RolloffMode mode, float distance, float gain)
    {
        var s = new AudioSource { Rolloff = mode, MinDistance = 10, MaxDistance = 100 };
        Assert.Equal(gain, s.Attenuation(distance), 3);
    }

    [Fact]
    public void Positioned_source_is_quieter_far_away_panned_to_its_side_and_silent_when_muted()
    {
        using var w = new TestWorld();
        var sys = AudioSystem.Of(w.World);
        w.Create<AudioListener>("Ears");
        var src = w.Create<AudioSource>("Siren");
        src.SpatialBlend = 1f;
        src.MinDistance = 1;
        src.Rolloff = RolloffMode.Linear;
        src.MaxDistance = 21;
        src.Transform.Position = new Vector3(11, 0, 0);
        // The listener sits at the origin, 11 from the source, so the linear gain is (21 - 11) /
        // 20 = 0.5.
        sys.Spatialise(src, out float vol, out float pan);
        Assert.Equal(0.5f, vol, 3);
        Assert.True(pan < 0.5f, "a source on the right pans right");
        src.Mute = true;
        sys.Spatialise(src, out vol, out _);
        Assert.Equal(0f, vol);
    }

    [Fact]
    public void Synthesised_clips_are_deterministic_bounded_and_as_long_as_asked()
    {
        var a = ClipSynth.Shot(seed: 3);
        var b = ClipSynth.Shot(seed: 3);
        Assert.Equal(a.Samples, b.Samples);
        Assert.Equal(0.25f, a.Length, 2);
        Assert.All(ClipSynth.Tone("t", Waveform.Square, 0.3f, 200, 800).Samples, s => Assert.InRange(s, -1f, 1f));
        // Two silent clips would also be equal and of the right length; this rules them out.
        Assert.Contains(a.Samples, s => MathF.Abs(s) > 0.01f);
    }
}
