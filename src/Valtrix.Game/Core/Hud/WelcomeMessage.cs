using System.Collections;
using Valtrix.Engine.Core;
using Valtrix.Engine.Routines;

namespace Valtrix.Game.Core.Hud;

/// <summary>
/// Greets the player with the key hints as soon as the city is on screen (once the fade-in is
/// over), where a first-time player is sure to see them.
/// </summary>
public sealed class WelcomeMessage : Behaviour
{
    public readonly List<string> lines = new();
    /// <summary>Real seconds after the scene start: the fade-in covers the screen until then.</summary>
    public float delay = 1.2f;
    public float seconds = 8f;

    protected override void OnStart() => StartRoutine(Greet());

    private IEnumerator Greet()
    {
        yield return new WaitForSecondsRealtime(delay);
        var gm = GameManager.instance;
        if (gm == null) yield break;
        foreach (var line in lines) gm.ShowBrief(line, seconds);
    }
}
