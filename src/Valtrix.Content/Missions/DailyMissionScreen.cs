/*
 * Builds the mission system's objects and wires them together in one call to Build. It creates the
 * managers with their catalog lists and the distance tracker on the player, then the hidden panel
 * with its row template, then the button that toggles the panel. A notice component links the
 * daily manager to the badge on that button and to a sound. Later steps use objects from earlier
 * ones, so the order of creation matters. The caller gets the daily manager back.
 */
using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;
using Valtrix.Game.Missions.Daily;
using Valtrix.Game.Missions.Daily.UI;

namespace Valtrix.Content.Missions;

/// <summary>
/// The mission managers, the "Missions" button beside the pause button and the daily list it opens:
/// a row a mission with its progress and, once done, a button to claim the money.
/// </summary>
public static class DailyMissionScreen
{
    public const string ButtonName = "MissionsButton";
    public const string PanelName = "DailyMissions";
    private static readonly Color Back = new(0.06f, 0.07f, 0.1f, 0.94f);
    private static readonly Color Row = new(0.14f, 0.16f, 0.22f, 0.95f);
    private static readonly Color ClaimGreen = new(0.2f, 0.65f, 0.3f);

    public static DailyMissionManager Build(World world, SceneObject canvas, SceneObject player)
    {
        var managers = new SceneObject("Missions", world);
        managers.AddComponent<MissionManager>(m => m.availableMissions = DailyMissionCatalog.LongTerm());
        var daily = managers.AddComponent<DailyMissionManager>(m => m.availableMissions = DailyMissionCatalog.Daily());
        player.AddComponent<RunDistanceTracker>();

        // Parent for the Missions button only, so that it shows and hides with the on-foot
        // controls; the panel hangs on the canvas itself. Without a "MainUI/DefaultUI" path the
        // button goes straight on the canvas.
        var onFoot = canvas.Transform.Find("MainUI/DefaultUI")?.Object ?? canvas;
        var panel = UIFactory.CreateImage(canvas, PanelName, Back);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680, 380));
        var title = UIFactory.CreateText(panel.Object, "Title", "DAILY MISSIONS", 30);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(600, 40), new Vector2(0.5f, 0));
        var hint = UIFactory.CreateText(panel.Object, "Hint", "Three new missions every day.", 18);
        hint.Color = new Color(0.7f, 0.72f, 0.78f);
        hint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(600, 24), new Vector2(0.5f, 0));
        var container = UIFactory.Child(panel.Object, "Rows");
        // Offsets run downwards from the top edge: the title fills 16 to 56, the hint 56 to 80,
        // and the rows start at 92. Three rows of 70 take 210 of the 240 here, which leaves 30 for
        // gaps.
        container.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(640, 240), new Vector2(0.5f, 0));
        container.AddComponent<RowStack>();
        // A child of the panel and not of the container, which keeps the pattern out of the list
        // of real rows.
        var template = RowTemplate(panel.Object);
        panel.Object.AddComponent<DailyMissionUI>(u =>
        {
            u.missionContainer = container.Transform;
            u.missionItemTemplate = template;
        });
        var close = UIFactory.CreateButton(panel.Object, "Close", "Close", new Color(0.3f, 0.3f, 0.36f));
        close.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(180, 40), new Vector2(0.5f, 1));
        var window = panel.Object.AddComponent<DailyMissionWindow>();
        // Hidden once its parts are wired, so the list stays out of sight until the button opens
        // it. The click handlers below keep their reference to the window meanwhile.
        panel.Object.SetActive(false);

        var button = UIFactory.CreateButton(onFoot, ButtonName, "Missions", new Color(0.15f, 0.15f, 0.2f, 0.8f));
        // Top centre beside the pause button: the column under the phone is where ENTER comes up.
        button.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(60, 14), new Vector2(160, 40), new Vector2(0, 0));
        button.Clicked += window.Toggle;
        close.Clicked += () => window.Show(false);

        // A "$" mark at the button's end while a done mission waits, and the word when one is done.
        var badge = UIFactory.CreateImage(button.Object, "Unclaimed", ClaimGreen);
        badge.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(24, 24), new Vector2(1, 0.5f));
        // Lets a press on the badge reach the button beneath it.
        badge.RaycastTarget = false;
        var mark = UIFactory.CreateText(badge.Object, "Mark", "$", 18);
        mark.Bold = true;
        mark.RectTransform.Stretch();
        badge.Object.SetActive(false);
        var sound = managers.AddComponent<AudioSource>();
        // Sits on the managers object and not on the badge, which starts inactive, so the notice
        // does not depend on the object it has to switch on.
        managers.AddComponent<DailyMissionNotice>(n =>
        {
            n.missions = daily;
            n.badge = badge.Object;
            n.audioSource = sound;
            n.doneSound = JobSounds.MissionDone();
        });
        return daily;
    }

    /// <summary>
    /// Lays out one row, as wide as the container, and hands its parts to the item component. The
    /// columns are fitted by hand: progress spans 70 to 165, info 170 to 455, and the claim button
    /// starts at 640 - 14 - 170 = 456. Widening any of them means moving its neighbours.
    /// </summary>
    private static DailyMissionItemUI RowTemplate(SceneObject parent)
    {
        var row = UIFactory.CreateImage(parent, "RowTemplate", Row);
        row.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(640, 70));
        var icon = UIFactory.CreateImage(row.Object, "Icon", Color.White);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(42, 42), new Vector2(0, 0.5f));
        var name = UIFactory.CreateText(row.Object, "Name", "", 22, TextAnchor.MiddleLeft);
        name.RectTransform.Place(new Vector2(0, 0), new Vector2(70, 8), new Vector2(360, 30));
        var progress = UIFactory.CreateText(row.Object, "Progress", "", 18, TextAnchor.MiddleLeft);
        progress.Color = new Color(0.75f, 0.8f, 0.9f);
        progress.RectTransform.Place(new Vector2(0, 0), new Vector2(70, 38), new Vector2(95, 24));
        // What counts, between the progress and the reward.
        var info = UIFactory.CreateText(row.Object, "Info", "", 15, TextAnchor.MiddleLeft);
        info.Color = new Color(0.6f, 0.63f, 0.7f);
        info.RectTransform.Place(new Vector2(0, 0), new Vector2(170, 38), new Vector2(285, 24));
        var reward = UIFactory.CreateText(row.Object, "Reward", "", 22, TextAnchor.MiddleRight);
        reward.Color = new Color(0.45f, 0.95f, 0.45f);
        // Takes up nearly the same space as the claim button below, at the row's right end.
        reward.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(170, 44), new Vector2(1, 0.5f));
        var claim = UIFactory.CreateButton(row.Object, "Claim", "Claim", ClaimGreen);
        claim.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(170, 44), new Vector2(1, 0.5f));
        // Relies on CreateButton naming its label child "Text"; under another name the lookup
        // finds nothing and building the screen fails here.
        var label = claim.Object.Transform.Find("Text")!.Object.GetComponent<Text>()!;
        label.FontSize = 20;
        var item = row.Object.AddComponent<DailyMissionItemUI>(i =>
        {
            i.missionIcon = icon;
            i.missionNameText = name;
            i.progressText = progress;
            i.infoText = info;
            i.claimButton = claim;
            i.claimLabel = label;
            i.rewardText = reward;
        });
        // The template itself stays hidden; it only serves as the pattern given to DailyMissionUI.
        row.Object.SetActive(false);
        return item;
    }
}
