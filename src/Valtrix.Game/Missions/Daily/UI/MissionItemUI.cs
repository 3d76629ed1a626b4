using System.Globalization;
using Valtrix.Engine.Core;
using Valtrix.Engine.UI;

namespace Valtrix.Game.Missions.Daily.UI;

/// <summary>A row of the long-term list.</summary>
public sealed class MissionItemUI : Behaviour
{
    public Text? nameText;
    public Text? infoText;

    /// <summary>Rows carry no data of their own; this fills the labels the row template has.</summary>
    public void Show(MissionSO m)
    {
        if (nameText != null) nameText.Content = m.missionName;
        if (infoText != null) infoText.Content = string.Format(CultureInfo.InvariantCulture, "{0}  {1}/{2}", m.missioninfo, m.progress, m.goal);
    }
}
