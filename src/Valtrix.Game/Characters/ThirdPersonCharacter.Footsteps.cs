/*
 * Paces footsteps by accumulated speed times fixed time, so faster movement steps sooner, up to
 * the 1.2 cap. At speed 1 a step falls about every 0.35 s, at 1.2 about every 0.29 s.
 */
using Valtrix.Engine.Audio;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Timing;

namespace Valtrix.Game.Characters;

public sealed partial class ThirdPersonCharacter
{
    public float m_StepInterval = 0.35f;
    public bool footsSoundActive;
    public List<AudioClip> m_FootstepSounds = new();
    [NonSerialized] private float m_StepCycle;
    [NonSerialized] private float m_NextStep;
    [NonSerialized] private AudioSource? m_AudioSource;

    /// <summary>Footsteps played so far.</summary>
    public int FootstepsPlayed { get; private set; }

    private void SetupFootsteps()
    {
        m_StepCycle = 0f;
        m_NextStep = 0f;
        m_AudioSource = GetComponent<AudioSource>();
    }

    private void ProgressStepCycle(float speed)
    {
        if (m_Rigidbody != null && m_Rigidbody.Velocity.LengthSquared() > 0f)
            m_StepCycle += MathX.Clamp(speed, 0f, 1.2f) * Time.FixedDeltaTime;
        // Both counters start at zero, so the first movement steps at once.
        if (!(m_StepCycle > m_NextStep)) return;
        // Advanced even when no sound follows, so muted or airborne steps never pile up.
        m_NextStep = m_StepCycle + m_StepInterval;
        if (footsSoundActive) PlayFootStepAudio();
    }

    private void PlayFootStepAudio()
    {
        if (!m_IsGrounded || swimming) return;
        // The pick is swapped to index 0, which is played below; fewer than two clips stay silent
        // and uncounted.
        if (FootstepCycle.PickAndRotate(m_FootstepSounds, FootstepCycle.SharedRange) < 0) return;
        FootstepsPlayed++;
        m_AudioSource?.PlayOneShot(m_FootstepSounds[0]);
    }
}
