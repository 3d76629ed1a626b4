/*
 * Moves currentGear and NeutralGear one step per call; both directions share shiftDelay, the scene
 * time before which any shift is ignored.
 */
using Valtrix.Engine.Timing;

namespace Valtrix.Game.Vehicles.Cars;

// The gearbox: gear 0 is reverse; a manual box also has neutral below first.
public partial class VehicleControl
{
    public const float UpShiftPause = 1f;
    public const float DownShiftPause = 0.1f;

    public void ShiftUp()
    {
        float now = Time.TimeSinceSceneLoad;
        if (now < shiftDelay) return;
        if (currentGear >= carSetting.gears.Length - 1) return;
        // A manual box leaves reverse in two calls: neutral keeps currentGear at 0, then first
        // sets it to 1.
        if (carSetting.automaticGear || currentGear != 0) currentGear++;
        else if (NeutralGear)
        {
            currentGear = 1;
            NeutralGear = false;
        }
        else NeutralGear = true;
        // A shift up at 10 s blocks both directions until 11 s; refused calls return earlier and
        // extend nothing.
        shiftDelay = now + UpShiftPause;
    }

    public void ShiftDown()
    {
        float now = Time.TimeSinceSceneLoad;
        if (now < shiftDelay) return;
        // Neutral also has currentGear 0, so only the flag lets it drop on into reverse.
        if (currentGear <= 0 && !NeutralGear) return;
        if (carSetting.automaticGear) currentGear--;
        else if (currentGear == 0) NeutralGear = false;
        else if (currentGear > 1) currentGear--;
        else if (currentGear == 1 && !NeutralGear)
        {
            currentGear = 0;
            NeutralGear = true;
        }
        shiftDelay = now + DownShiftPause;
    }
}
