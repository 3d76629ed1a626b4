using System.Globalization;
using Valtrix.Engine.Core;
using Valtrix.Engine.UI;

namespace Valtrix.Game.Missions.Quests;

/// <summary>The race's corner of the HUD: the clock in the title and the checkpoints passed.</summary>
public sealed class RacingQuestView : Behaviour
{
    /// <summary>Clock values whose titles are made up front, so the running race builds no text.</summary>
    public const int FirstCachedSecond = -180, LastCachedSecond = 120;

    public Text? textTitle, textStep;

    [NonSerialized] private string[]? _titles;
    [NonSerialized] private int _shownSeconds = int.MinValue;
    [NonSerialized] private string? _shownStep;

    protected override void OnCreate() => CacheTitles();

    private string[] CacheTitles()
    {
        if (_titles != null) return _titles;
        _titles = new string[LastCachedSecond - FirstCachedSecond + 1];
        for (int i = 0; i < _titles.Length; i++) _titles[i] = MakeTitle(FirstCachedSecond + i);
        return _titles;
    }

    public static string MakeTitle(int seconds) => "Racing Quest (" + seconds.ToString(CultureInfo.InvariantCulture) + "s)";

    public void UpdateStep(int seconds, string step)
    {
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            var titles = CacheTitles();
            int i = seconds - FirstCachedSecond;
            if (textTitle != null) textTitle.Content = (uint)i < (uint)titles.Length ? titles[i] : MakeTitle(seconds);
        }
        if (!ReferenceEquals(step, _shownStep))
        {
            _shownStep = step;
            if (textStep != null) textStep.Content = step;
        }
    }
}
