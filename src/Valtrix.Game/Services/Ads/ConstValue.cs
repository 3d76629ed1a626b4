namespace Valtrix.Game.Services.Ads;

/// <summary>Shared names the game passes to the ad facade.</summary>
public static class ConstValue
{
    /// <summary>Ad positions; the name is the text that goes into the analytics events.</summary>
    public enum PositionAds
    {
        gameover,
        switch_weapon,
        drive_vehicle,
        change_weapon,
        btn_pause,
        btn_restart,
        btn_resume,
        btn_buy_cash,
        btn_close_store,
        selected_weapon,
        no_question,
        yes_question,
        btn_ok_mission_completed,
        quit_game,
        zumek_break_ads,
        button_weapon_buy,
    }

    private static readonly string[] PositionNames = Enum.GetNames<PositionAds>();

    /// <summary>The position's text without allocating.</summary>
    public static string Name(this PositionAds position) => PositionNames[(int)position];
}
