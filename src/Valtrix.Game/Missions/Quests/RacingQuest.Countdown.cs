/*
 * Runs the timed opening of a race as a routine that Init starts after it has put the car template
 * back and removed the last run's copy. It marks the mission ready at once, seats the player
 * through the enter-car event, plays the countdown text, then sets _racing, the flag that lets
 * OnUpdate advance raceTime.
 */
using System.Collections;
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Routines;
using Valtrix.Engine.UI;
using Valtrix.Game.Player;
using Valtrix.Game.Services.Analytics;

namespace Valtrix.Game.Missions.Quests;

// The start: a car of its own, the player seated in it, "START" spelled out and blown away.
public sealed partial class RacingQuest
{
    public const float SeatDelay = 2f, CountdownDelay = 5f, LetterDelay = 0.1f, BlowSeconds = 0.5f;
    private static readonly string[] Letters = { "S", "ST", "STA", "STAR", "START" };

    private IEnumerator StartRace()
    {
        Constant.LogMissionStart(MissionId);
        isReadyMission = true;
        missionStartTime = 0f;
        if (car != null)
        {
            raceCar = SceneObject.Instantiate(car, car.Transform.Position, car.Transform.Rotation);
            raceCar.Name = car.Name;
            raceCar.SetActive(true);
        }
        if (textCount != null)
        {
            // The last countdown left this text faded out and three times its size, so a rerun
            // must restore both before showing it.
            textCount.Content = "";
            textCount.Color = textCount.Color.WithAlpha(1f);
            textCount.Transform.LocalScale = Vector3.One;
            textCount.Object.SetActive(true);
        }
        yield return new WaitForSeconds(SeatDelay);

        // As if the player pressed the enter button beside the race car.
        MyPlayerInput.instance?.OnCarClick();
        yield return new WaitForSeconds(CountdownDelay);

        foreach (var letters in Letters)
        {
            if (textCount != null) textCount.Content = letters;
            yield return new WaitForSeconds(LetterDelay);
        }
        if (textCount != null)
        {
            Tweens.Scale(textCount.Transform, Vector3.One * 3f, BlowSeconds);
            Tweens.Fade(textCount, 0f, BlowSeconds);
        }
        yield return new WaitForSeconds(BlowSeconds);

        textCount?.Object.SetActive(false);
        view?.Object.SetActive(true);
        // The waits before this add up to about 8 seconds (2 + 5 + 5 × 0.1 + 0.5), none of which
        // count in raceTime.
        _racing = true;
        view?.UpdateStep((int)MathF.Floor(timeCount), _steps.Length > 0 ? _steps[0] : "0/0");
    }
}
