using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;

namespace Valtrix.Game.Missions.Quests;

/// <summary>A checkpoint of the race: a gate across the street that the player passes once.</summary>
public sealed class RacingPoint : Behaviour
{
    public SceneObject? effect;
    public bool isDone;

    /// <summary>The gate's volume; the race switches it on only near the player.</summary>
    [NonSerialized] public Collider? gate;
    [NonSerialized] private AudioSource? _chime;

    protected override void OnCreate()
    {
        gate = Object.GetComponent<Collider>();
        _chime = Object.GetComponent<AudioSource>();
    }

    protected override void OnEnable() => Reset();

    public void Reset()
    {
        isDone = false;
        effect?.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isDone || !other.CompareTag(SceneContract.GameTags.Player)) return;
        isDone = true;
        effect?.SetActive(false);
        _chime?.Play();
    }
}
