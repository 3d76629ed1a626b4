/*
 * Builds the job screens in code under a given canvas and returns the controllers that drive them.
 * Build makes the conversation, the offer and the reward in turn, adds a Talk button, and hands
 * all four back in one Built record. Each helper lays out its widgets first, passes them to its
 * controller in the AddComponent callback and hides the screen last, so nothing shows right after
 * the build. Place takes an anchor, an offset and a size, and mostly a pivot; y counts downward,
 * so a negative y offset from a bottom anchor lifts a widget. No built object is kept here between
 * calls.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;
using Valtrix.Game.Missions.Dialogs;

namespace Valtrix.Content.Missions;

/// <summary>The screens jobs use: the two-sided conversation, the mission offer and the reward popup.</summary>
public static class MissionScreens
{
    /// <summary>
    /// Backdrop of the offer and reward panels; the alpha just under one lets a little of the scene
    /// through.
    /// </summary>
    private static readonly Color Back = new(0.05f, 0.06f, 0.1f, 0.95f);
    private static readonly Color Bubble = new(0.95f, 0.94f, 0.9f, 0.97f);
    /// <summary>
    /// Dark text for the pale Bubble behind the conversation, where a light colour would be hard to
    /// read.
    /// </summary>
    private static readonly Color Ink = new(0.08f, 0.08f, 0.1f);
    private static readonly Color Gold = new(1f, 0.8f, 0.15f);
    /// <summary>
    /// Marks the button that goes ahead, Accept or OK; Stop is for Decline.
    /// </summary>
    private static readonly Color Go = new(0.2f, 0.62f, 0.3f);
    private static readonly Color Stop = new(0.45f, 0.2f, 0.2f);

    /// <summary>
    /// The handles a caller needs to wire up jobs: QuestPlacements passes Dialog and Talk on to the
    /// detective.
    /// </summary>
    public sealed record Built(DialogController Dialog, MissionController Offer, PopupReward Reward, Button Talk);

    /// <summary>
    /// The result is not cached, so each call adds another full set of screens to the canvas; call
    /// it once and pass the record around.
    /// </summary>
    public static Built Build(SceneObject canvas)
    {
        var dialog = Dialog(canvas);
        var offer = Offer(canvas);
        var reward = Reward(canvas);
        // The path must match the HUD's object names. When it finds nothing, the button goes
        // straight onto the canvas instead of failing on a null.
        var onFoot = canvas.Transform.Find("MainUI/DefaultUI")?.Object ?? canvas;
        var talk = UIFactory.CreateButton(onFoot, "TalkButton", "Talk", new Color(0.85f, 0.6f, 0.1f, 0.95f));
        talk.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(180, 54), new Vector2(0.5f, 1));
        // Hidden from the start, since talking only makes sense near someone; the detective's zone
        // is given this button.
        talk.Object.SetActive(false);
        return new Built(dialog, offer, reward, talk);
    }

    private static DialogController Dialog(SceneObject canvas)
    {
        var panel = UIFactory.Child(canvas, "DialogPanel");
        // The panel fills the canvas, so the bottom anchors of the two speech bubbles below are
        // measured from the screen's bottom edge.
        panel.GetComponent<RectTransform>()!.Stretch();
        (SceneObject View, Text Text, Button Skip) Side(string name, bool right, Color portrait)
        {
            // Builds one speaker's bubble. The right side mirrors the left by flipping the x
            // anchors, pivots and offset signs, so a change to one number must keep its mirrored
            // twin in step.
            var view = UIFactory.CreateImage(panel, name, Bubble);
            view.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(right ? 60 : -60, -200), new Vector2(760, 150), new Vector2(0.5f, 1));
            var face = UIFactory.CreateImage(view.Object, "Portrait", portrait);
            face.RectTransform.Place(new Vector2(right ? 1 : 0, 0.5f), new Vector2(right ? -16 : 16, 0), new Vector2(100, 118), new Vector2(right ? 1 : 0, 0.5f));
            var text = UIFactory.CreateText(view.Object, "Text", "", 22, right ? TextAnchor.UpperRight : TextAnchor.UpperLeft);
            text.Color = Ink;
            text.WordWrap = true;
            // The text starts 132 in from the portrait's edge: a 16 margin, the 100 wide portrait
            // and another 16. Its 600 width ends at 732 of the bubble's 760.
            text.RectTransform.Place(new Vector2(right ? 1 : 0, 0), new Vector2(right ? -132 : 132, 14), new Vector2(600, 100), new Vector2(right ? 1 : 0, 0));
            var skip = UIFactory.CreateButton(view.Object, "Skip", "Next >", new Color(0.2f, 0.3f, 0.55f));
            // The button sits in the bottom corner away from the portrait.
            skip.RectTransform.Place(new Vector2(right ? 0 : 1, 1), new Vector2(right ? 16 : -16, -10), new Vector2(120, 34), new Vector2(right ? 0 : 1, 1));
            view.Object.SetActive(false);
            return (view.Object, text, skip);
        }
        var left = Side("LeftView", right: false, new Color(0.55f, 0.45f, 0.3f));
        var right = Side("RightView", right: true, new Color(0.85f, 0.22f, 0.16f));
        // The controller lives on the panel itself, so switching the panel off below switches off
        // the controller's object too. The offer and the reward use a separate holder instead.
        var d = panel.AddComponent<DialogController>(c =>
        {
            c.leftView = left.View;
            c.rightView = right.View;
            c.textLeftDialog = left.Text;
            c.textRightDialog = right.Text;
            c.leftSkip = left.Skip;
            c.rightSkip = right.Skip;
        });
        // The panel and its two sides are switched off separately, so a speech shows only when the
        // panel and the speaker's side are both active.
        panel.SetActive(false);
        return d;
    }

    /// <summary>
    /// The rows stack down the 300 high panel: title 20 to 64, content 80 to 160, reward 168 to
    /// 208, buttons 232 to 280. A taller row needs the ones under it moved.
    /// </summary>
    private static MissionController Offer(SceneObject canvas)
    {
        var view = UIFactory.CreateImage(canvas, "MissionOffer", Back);
        view.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 300));
        var title = UIFactory.CreateText(view.Object, "Title", "", 32);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(520, 44), new Vector2(0.5f, 0));
        var content = UIFactory.CreateText(view.Object, "Content", "", 24);
        content.WordWrap = true;
        content.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(500, 80), new Vector2(0.5f, 0));
        var reward = UIFactory.CreateText(view.Object, "Reward", "", 30);
        reward.Color = Gold;
        // Lets the reward line carry markup, which the title and content are not set up for.
        reward.RichText = true;
        reward.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 168), new Vector2(500, 40), new Vector2(0.5f, 0));
        var accept = UIFactory.CreateButton(view.Object, "Accept", "Accept", Go);
        accept.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(110, -20), new Vector2(180, 48), new Vector2(0.5f, 1));
        var decline = UIFactory.CreateButton(view.Object, "Decline", "Decline", Stop);
        decline.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(-110, -20), new Vector2(180, 48), new Vector2(0.5f, 1));
        // The controller sits beside the view and not in it, so hiding the view leaves the
        // controller's object active and able to show it again.
        var holder = UIFactory.Child(canvas, "MissionController");
        var c = holder.AddComponent<MissionController>(m =>
        {
            m.textTitle = title;
            m.textContent = content;
            m.textReward = reward;
            m.contentView = view.Object;
            m.acceptButton = accept;
            m.cancelButton = decline;
        });
        view.Object.SetActive(false);
        return c;
    }

    /// <summary>
    /// Same panel size as the offer. Only the heading is fixed here; the text and value start empty
    /// for the controller to fill.
    /// </summary>
    private static PopupReward Reward(SceneObject canvas)
    {
        var view = UIFactory.CreateImage(canvas, "PopupReward", Back);
        view.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 300));
        var head = UIFactory.CreateText(view.Object, "Head", "MISSION COMPLETE", 30);
        head.Bold = true;
        head.Color = Gold;
        head.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(520, 40), new Vector2(0.5f, 0));
        var text = UIFactory.CreateText(view.Object, "Text", "", 22);
        text.WordWrap = true;
        text.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(500, 70), new Vector2(0.5f, 0));
        var value = UIFactory.CreateText(view.Object, "Value", "", 40);
        value.Color = new Color(0.45f, 0.95f, 0.45f);
        value.Bold = true;
        value.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 142), new Vector2(500, 50), new Vector2(0.5f, 0));
        var x2 = UIFactory.CreateButton(view.Object, "X2", "x2 (watch a video)", new Color(0.85f, 0.6f, 0.1f));
        // The buttons differ in width, so their offsets are uneven: this one spans -215 to -5
        // about the middle and OK spans 40 to 200.
        x2.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(-110, -20), new Vector2(210, 48), new Vector2(0.5f, 1));
        var ok = UIFactory.CreateButton(view.Object, "OK", "OK", Go);
        ok.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(120, -20), new Vector2(160, 48), new Vector2(0.5f, 1));
        var holder = UIFactory.Child(canvas, "PopupRewardController");
        var p = holder.AddComponent<PopupReward>(r =>
        {
            r.view = view.Object;
            r.textReward = text;
            r.textValue = value;
            // Both fields point at the same button, one as its scene object and one as the Button
            // component, so they must be changed together.
            r.bthOK = ok.Object;
            r.okButton = ok;
            r.x2Button = x2;
        });
        view.Object.SetActive(false);
        return p;
    }
}
